using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Audio;

/// <summary>
/// Runs every sound source: moves playback on at the frame start (real time), and at the frame end tells the
/// device each voice's volume and pan as heard from the listener. The listener is the last enabled
/// <see cref="AudioListener"/>, else <see cref="FallbackListener"/> (the main camera), else spatial sources play
/// as if at the listener. A source on an animated character is heard from where it sits on the character in its rest
/// pose (a voice from the head, however the head bobs): hearing it never makes the character's pose be written. A
/// silent backend is announced once in the log, in the first frame. Owns and disposes its backend.
/// </summary>
public sealed class AudioSystem : WorldSystem, IDisposable
{
    private const string OneShotPrefix = "One shot ", SpareName = "Spare one shot";

    private readonly List<AudioSource> sources = [];
    private readonly List<AudioListener> listeners = [];
    private readonly List<AudioSource> oneShots = [];
    private readonly List<AudioSource> shotsAtPoints = [];
    private readonly List<AudioSource> spareOneShots = [];
    private readonly Dictionary<AudioClip, string> oneShotNames = [];
    private readonly Predicate<AudioSource> cannotSoundAgain;

    private bool announced;

    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
        cannotSoundAgain = shot => !CanSoundAgain(shot);
    }

    public IAudioBackend Backend { get; }

    /// <summary>Where to listen from when no <see cref="AudioListener"/> is enabled (the renderer points it at the main camera).</summary>
    public Func<Transform?>? FallbackListener { get; set; }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The transform sounds are heard from now, or null when there is none.</summary>
    public Transform? Listener => listeners.Count > 0 ? listeners[^1].Transform : FallbackListener?.Invoke();

    /// <summary>
    /// Plays a clip once at a world point, from an entity of its own that is put aside when the clip ends. The next
    /// one-shot takes an entity put aside (one that last played the same clip first, whose voice is ready) with every
    /// setting back to its default, so a game that sounds every hit makes no new entities once warmed up.
    /// </summary>
    public AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var source = TakeSpareOneShot(clip) ?? World.Scenes.Active.CreateEntity(OneShotName(clip)).AddComponent<AudioSource>();
        var entity = source.Entity;
        entity.Name = OneShotName(clip);
        entity.Transform.Position = position;
        entity.SetActive(true);
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.Play();
        shotsAtPoints.Add(source);
        return source;
    }

    /// <summary>What a source sounds like from the listener: volume 0 to 1 and pan -1 (left) to 1 (right).</summary>
    public (float Volume, float Pan) Hear(AudioSource source) => Hear(source, Listener);

    /// <summary>Full volume within <paramref name="min"/> metres, then falling as min / distance, silent beyond <paramref name="max"/>.</summary>
    public static float Falloff(float distance, float min, float max) =>
        distance >= max ? 0f : distance <= min ? 1f : min / distance;

    private static (float Volume, float Pan) Hear(AudioSource source, Transform? listener)
    {
        if (source.SpatialBlend <= 0f || listener is null)
        {
            return (source.Volume, 0f);
        }

        var offset = source.RestPlace - listener.Position;
        var distance = offset.Length();
        var fade = Falloff(distance, source.MinDistance, source.MaxDistance);
        var pan = distance > 1e-4f ? Vector3.Dot(listener.Right, offset / distance) : 0f;
        var blend = source.SpatialBlend;
        return (source.Volume * (1f - blend + (blend * fade)), pan * blend);
    }

    public void Dispose() => Backend.Dispose();

    internal void AddSource(AudioSource source) => sources.Add(source);

    internal void RemoveSource(AudioSource source) => sources.Remove(source);

    /// <summary>Takes a source whose entity goes once it has finished playing.</summary>
    internal void AddOneShot(AudioSource source) => oneShots.Add(source);

    /// <summary>A finished one-shot of <see cref="PlayClipAtPoint"/> that can sound again: still a root of the active scene.</summary>
    private bool CanSoundAgain(AudioSource shot) =>
        !shot.IsDestroyed && !shot.Entity.IsDestroyRequested && shot.Entity.Parent is null && shot.Entity.Scene == World.Scenes.Active;

    private void PutAside(AudioSource shot)
    {
        shot.Entity.SetActive(false);
        shot.Entity.Name = SpareName;
        shot.RestoreDefaults();
        spareOneShots.Add(shot);
    }

    /// <summary>A one-shot put aside in the active scene, preferably one whose voice last played <paramref name="clip"/>; none when there is none.</summary>
    private AudioSource? TakeSpareOneShot(AudioClip clip)
    {
        spareOneShots.RemoveAll(cannotSoundAgain);
        var chosen = spareOneShots.Count - 1;
        for (var i = chosen; i >= 0; i--)
        {
            if (spareOneShots[i].VoiceClip == clip)
            {
                chosen = i;
                break;
            }
        }

        if (chosen < 0)
        {
            return null;
        }

        var source = spareOneShots[chosen];
        spareOneShots.RemoveAt(chosen);
        return source;
    }

    private string OneShotName(AudioClip clip)
    {
        if (!oneShotNames.TryGetValue(clip, out var name))
        {
            name = OneShotPrefix + clip.Name;
            oneShotNames.Add(clip, name);
        }

        return name;
    }

    internal void AddListener(AudioListener listener) => listeners.Add(listener);

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal void UpdateVoice(AudioSource source, int voice) => UpdateVoice(source, voice, Listener);

    private void UpdateVoice(AudioSource source, int voice, Transform? listener)
    {
        var (volume, pan) = Hear(source, listener);
        source.HeardVolume = volume;
        Backend.Set(voice, volume, pan, source.Pitch);
    }

    public override SystemOrder Order => SystemOrder.Audio;

    protected internal override void OnFrameStart()
    {
        if (!announced)
        {
            // Said once, in the first frame: a run without a sound card (or without a window) plays silently.
            announced = true;
            if (Backend.IsSilent)
            {
                World.Log.Info("no sound device: playing silently");
            }
        }

        var seconds = (double)World.Time.UnscaledDeltaTime;
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            sources[i].Advance(seconds);
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!oneShots[i].IsPlaying || oneShots[i].IsDestroyed)
            {
                World.Destroy(oneShots[i].Entity);
                oneShots.RemoveAt(i);
            }
        }

        for (var i = shotsAtPoints.Count - 1; i >= 0; i--)
        {
            var shot = shotsAtPoints[i];
            if (shot.IsPlaying && !shot.IsDestroyed)
            {
                continue;
            }

            shotsAtPoints.RemoveAt(i);
            if (CanSoundAgain(shot))
            {
                PutAside(shot);
            }
            else if (!shot.IsDestroyed)
            {
                World.Destroy(shot.Entity);
            }
        }
    }

    protected internal override void OnFrameEnd()
    {
        var listener = Listener;
        foreach (var source in sources)
        {
            if (source.IsSoundingClip)
            {
                UpdateVoice(source, source.Voice, listener);
            }
            else
            {
                source.HeardVolume = 0f;
            }
        }
    }
}
