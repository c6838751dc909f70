namespace Sectorfall.Platform.Audio;

/// <summary>
/// A mono sound held in memory: samples from -1 to 1 at <see cref="SampleRate"/> per second. Immutable once made;
/// shared by every source that plays it.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Channels per frame; clips made here are mono.</summary>
    public int Channels => 1;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The sample at a time in seconds; 0 outside the clip.</summary>
    public float SampleAt(double seconds)
    {
        var index = (long)Math.Floor(seconds * SampleRate);
        return index >= 0 && index < Samples.Length ? Samples[index] : 0f;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
