using Raylib_cs;
using Sectorfall.Platform.Audio;

namespace Sectorfall.Platform.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device: one loaded sound per clip, one alias of it per voice, so several sources
/// can play the same clip at once. Build it with <see cref="Open"/>, which falls back to the silent device when the
/// machine has no sound card. Main thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> loaded = [];
    private readonly Dictionary<int, Sound> voices = [];
    private int nextVoice;

    private RaylibAudioBackend()
    {
    }

    public bool IsSilent => false;

    /// <summary>
    /// Opens the sound device; without one (no sound card, as under a virtual screen) returns a silent device, which
    /// the audio system announces. The sound libraries' own start-up messages stay out of the terminal.
    /// </summary>
    public static IAudioBackend Open()
    {
        using (new QuietAudioStart())
        {
            Raylib.InitAudioDevice();
        }

        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioBackend();
        }

        // A device that failed to open must not be closed: raylib only warns about it.
        return new SilentAudioBackend();
    }

    public int CreateVoice(AudioClip clip)
    {
        if (!loaded.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            loaded.Add(clip, sound);
        }

        var voice = ++nextVoice;
        voices.Add(voice, Raylib.LoadSoundAlias(sound));
        return voice;
    }

    public void Play(int voice)
    {
        if (voices.TryGetValue(voice, out var sound))
        {
            Raylib.PlaySound(sound);
        }
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var sound))
        {
            Raylib.StopSound(sound);
        }
    }

    public void Set(int voice, float volume, float pan, float pitch)
    {
        if (!voices.TryGetValue(voice, out var sound))
        {
            return;
        }

        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, MathF.Max(0.01f, pitch));

        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(sound, 0.5f - (0.5f * Math.Clamp(pan, -1f, 1f)));
    }

    public void ReleaseVoice(int voice)
    {
        if (voices.Remove(voice, out var sound))
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }

    public void Dispose()
    {
        foreach (var sound in voices.Values)
        {
            Raylib.UnloadSoundAlias(sound);
        }

        foreach (var sound in loaded.Values)
        {
            Raylib.UnloadSound(sound);
        }

        voices.Clear();
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The device copies the samples, so the buffer may go once the sound is loaded.
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
