namespace Sectorfall.Platform.Audio;

/// <summary>
/// The sound device. <see cref="AudioSystem"/> keeps every source's playback state itself and tells the backend what
/// to sound; a voice is one source's channel on the device. Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when nothing reaches a speaker.</summary>
    bool IsSilent { get; }

    /// <summary>Makes a voice for a clip; returns its handle.</summary>
    int CreateVoice(AudioClip clip);

    /// <summary>Starts the voice from the beginning of its clip (restarts it if it sounds).</summary>
    void Play(int voice);

    void Stop(int voice);

    /// <summary>Volume 0 to 1, pan -1 (left) to 1 (right), pitch as a playback-speed factor.</summary>
    void Set(int voice, float volume, float pan, float pitch);

    void ReleaseVoice(int voice);
}
