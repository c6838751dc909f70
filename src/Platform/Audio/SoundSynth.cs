namespace Sectorfall.Platform.Audio;

/// <summary>
/// Builds clips in code from tones and filtered noise. A synth writes into one buffer; <see cref="Build"/> scales the
/// result so its peak is <see cref="PeakLevel"/>. Same arguments and seed, same samples.
/// </summary>
public sealed class SoundSynth
{
    /// <summary>Samples per second of every clip made here.</summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>The loudest sample after <see cref="Build"/>.</summary>
    public const float PeakLevel = 0.9f;

    private readonly float[] buffer;

    public SoundSynth(float seconds, int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        buffer = new float[Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public float Length => buffer.Length / (float)SampleRate;

    /// <summary>
    /// Adds a tone from <paramref name="startSeconds"/>, gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>,
    /// with an optional vibrato (depth as a fraction of the pitch, at 5 Hz).
    /// </summary>
    public SoundSynth Tone(float startSeconds, float seconds, float fromHz, float toHz, Waveform waveform, Envelope envelope,
        float gain = 1f, float vibrato = 0f)
    {
        var phase = 0.0;
        ForEachSample(startSeconds, seconds, (i, t) =>
        {
            var glide = fromHz + ((toHz - fromHz) * (t / seconds));
            var hz = glide * (1f + (vibrato * MathF.Sin(2f * MathF.PI * 5f * t)));
            phase += hz / SampleRate;
            buffer[i] += Wave(waveform, (float)(phase - Math.Floor(phase))) * envelope.GainAt(t, seconds) * gain;
        });
        return this;
    }

    /// <summary>Adds white noise through a low-pass filter with its corner at <paramref name="cutoffHz"/>.</summary>
    public SoundSynth Noise(float startSeconds, float seconds, Envelope envelope, float cutoffHz, uint seed, float gain = 1f)
    {
        var noise = new NoiseSource(seed);
        var blend = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        var filtered = 0f;
        ForEachSample(startSeconds, seconds, (i, t) =>
        {
            filtered += blend * (noise.Next() - filtered);
            buffer[i] += filtered * envelope.GainAt(t, seconds) * gain;
        });
        return this;
    }

    /// <summary>Makes the clip, scaled so the loudest sample is <see cref="PeakLevel"/> (silence stays silent).</summary>
    public AudioClip Build(string name)
    {
        var peak = 0f;
        foreach (var sample in buffer)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        var samples = new float[buffer.Length];
        var scale = peak > 0f ? PeakLevel / peak : 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = buffer[i] * scale;
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private void ForEachSample(float startSeconds, float seconds, Action<int, float> write)
    {
        var first = Math.Max(0, (int)(startSeconds * SampleRate));
        var last = Math.Min(buffer.Length, (int)((startSeconds + seconds) * SampleRate));
        for (var i = first; i < last; i++)
        {
            write(i, (i / (float)SampleRate) - startSeconds);
        }
    }

    private static float Wave(Waveform waveform, float cycle) => waveform switch
    {
        Waveform.Square => cycle < 0.5f ? 1f : -1f,
        Waveform.Saw => (2f * cycle) - 1f,
        Waveform.Triangle => 1f - (4f * MathF.Abs(cycle - 0.5f)),
        _ => MathF.Sin(2f * MathF.PI * cycle),
    };
}
