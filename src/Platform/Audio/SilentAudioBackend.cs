namespace Sectorfall.Platform.Audio;

/// <summary>A device with no speaker: tests, the headless game, and machines without a sound card.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int nextVoice;

    public bool IsSilent => true;

    public int CreateVoice(AudioClip clip) => ++nextVoice;

    public void Play(int voice)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Set(int voice, float volume, float pan, float pitch)
    {
    }

    public void ReleaseVoice(int voice)
    {
    }

    public void Dispose()
    {
    }
}
