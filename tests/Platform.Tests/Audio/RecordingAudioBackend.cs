using Sectorfall.Platform.Audio;

namespace Sectorfall.Platform.Tests.Audio;

/// <summary>A silent device that remembers what it was told, to check what reaches a real one.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private int next;

    public List<string> Calls { get; } = [];

    public Dictionary<int, (float Volume, float Pan, float Pitch)> Settings { get; } = [];

    public bool IsSilent => true;

    public int CreateVoice(AudioClip clip) => ++next;

    public void Play(int voice) => Calls.Add($"play {voice}");

    public void Stop(int voice) => Calls.Add($"stop {voice}");

    public void Set(int voice, float volume, float pan, float pitch) => Settings[voice] = (volume, pan, pitch);

    public void ReleaseVoice(int voice) => Calls.Add($"release {voice}");

    public void Dispose()
    {
    }
}
