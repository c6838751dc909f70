using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Audio;

/// <summary>
/// Plays a clip from its entity. Playback runs on real time (the game's time scale does not slow it) and is tracked
/// here, so <see cref="IsPlaying"/>, <see cref="PlaybackTime"/> and <see cref="GetOutputData"/> behave the same with or
/// without a sound device. Needs an <see cref="AudioSystem"/> in the World. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private const float DefaultMinDistance = 1f, DefaultMaxDistance = 60f;

    private AudioSystem? system;
    private double time;
    private double delay;
    private int voice;
    private AudioClip? voiceClip;
    private List<AudioSource>? shots;
    private bool playing;
    private RestWay? restWay;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>Playback speed factor (1 = as recorded); also shifts the pitch. Never below 0.</summary>
    public float Pitch
    {
        get;
        set => field = MathF.Max(0f, value);
    } = 1f;

    /// <summary>0: heard the same everywhere; 1: fully placed in the world, fading with distance from the listener.</summary>
    public float SpatialBlend
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Metres within which a spatial source is heard at full volume.</summary>
    public float MinDistance { get; set; } = DefaultMinDistance;

    /// <summary>Metres beyond which a spatial source is not heard.</summary>
    public float MaxDistance { get; set; } = DefaultMaxDistance;

    /// <summary>Starts playing as soon as the source is enabled in a running scene.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>
    /// True from <see cref="Play"/> or <see cref="PlayDelayed"/> until the clip ends (not looping) or <see cref="Stop"/>,
    /// and while a clip of <see cref="PlayOneShot"/> sounds.
    /// </summary>
    public bool IsPlaying => playing || (shots is { } list && list.Exists(static s => s.IsPlaying));

    /// <summary>True while a delayed start is still waiting.</summary>
    public bool IsWaitingToStart => playing && delay > 0;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime
    {
        get => (float)time;
        set => time = Clip is null ? 0 : Math.Clamp(value, 0.0, Clip.Length);
    }

    /// <summary>Volume as last heard by the listener (distance fading included), 0 when silent.</summary>
    public float HeardVolume { get; internal set; }

    internal int Voice => voice;

    /// <summary>Where the source sits in the world with the characters it rides on in their rest pose; asked every frame.</summary>
    internal Vector3 RestPlace => Transform.RestPositionAlong(restWay ??= new RestWay());

    /// <summary>Times the way up to the character carrying the source was taken afresh.</summary>
    internal int RestWayTakes => restWay?.Takes ?? 0;

    /// <summary>The clip the source's voice was made for, kept while the source rests so the voice can be used again.</summary>
    internal AudioClip? VoiceClip => voiceClip;

    /// <summary>True while the source's own clip sounds (not waiting for a delayed start, one-shots aside).</summary>
    internal bool IsSoundingClip => playing && delay <= 0;

    public void Play() => Begin(0);

    /// <summary>Plays after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds) => Begin(Math.Max(0f, seconds));

    /// <summary>
    /// Plays another clip once from this source (its placement, pitch and volume times <paramref name="volumeScale"/>)
    /// without touching <see cref="Clip"/> or what is playing; several may overlap.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var shot = Entity.Scene!.CreateEntity($"One shot {clip.Name}", Entity).AddComponent<AudioSource>();
        shot.Clip = clip;
        shot.Volume = Volume * volumeScale;
        shot.Pitch = Pitch;
        shot.SpatialBlend = SpatialBlend;
        shot.MinDistance = MinDistance;
        shot.MaxDistance = MaxDistance;
        shot.Play();
        system?.AddOneShot(shot);
        (shots ??= []).Add(shot);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (playing && voice != 0)
        {
            system?.Backend.Stop(voice);
        }

        playing = false;
        delay = 0;
        time = 0;
        if (shots is not null)
        {
            foreach (var shot in shots)
            {
                shot.Stop();
            }

            shots.Clear();
        }
    }

    /// <summary>
    /// Fills <paramref name="samples"/> with the latest samples sent to the output (oldest first), times the heard
    /// volume; zeros when nothing plays. Clips are mono, so every channel reads the same.
    /// </summary>
    public void GetOutputData(Span<float> samples, int channel = 0)
    {
        samples.Clear();
        if (!playing || IsWaitingToStart || Clip is not { } clip || channel < 0 || clip.Samples.Length == 0)
        {
            return;
        }

        var count = clip.Samples.Length;
        var newest = (long)(time * clip.SampleRate);
        for (var i = 0; i < samples.Length; i++)
        {
            var index = newest - samples.Length + 1 + i;
            if (Loop)
            {
                index = ((index % count) + count) % count;
            }

            if (index >= 0 && index < count)
            {
                samples[i] = clip.Samples[index] * HeardVolume;
            }
        }
    }

    protected override void OnEnabled()
    {
        system = World.Get<AudioSystem>();
        system.AddSource(this);
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void OnDisabled()
    {
        Stop();
        system?.RemoveSource(this);
    }

    protected override void OnDestroyed()
    {
        if (voice != 0)
        {
            system?.Backend.ReleaseVoice(voice);
            voice = 0;
        }
    }

    /// <summary>Every setting back to its default (the voice kept), for a source that is to sound again as if new.</summary>
    internal void RestoreDefaults()
    {
        Clip = null;
        Loop = false;
        Volume = 1f;
        Pitch = 1f;
        SpatialBlend = 0f;
        MinDistance = DefaultMinDistance;
        MaxDistance = DefaultMaxDistance;
        PlayOnStart = false;
        HeardVolume = 0f;
    }

    /// <summary>Moves playback on by <paramref name="realSeconds"/>; called by the system once per frame.</summary>
    internal void Advance(double realSeconds)
    {
        shots?.RemoveAll(static s => !s.IsPlaying);
        if (!playing || Clip is not { } clip)
        {
            return;
        }

        if (delay > 0)
        {
            delay -= realSeconds;
            if (delay > 0)
            {
                return;
            }

            realSeconds = -delay;
            delay = 0;
            StartVoice(clip);
        }

        time += realSeconds * Pitch;
        if (time < clip.Length)
        {
            return;
        }

        if (Loop && clip.Length > 0f)
        {
            time %= clip.Length;
            system?.Backend.Play(voice);
        }
        else
        {
            Stop();
        }
    }

    private void Begin(double delaySeconds)
    {
        if (Clip is not { } clip)
        {
            Log.Warning($"{Entity.Path}: a sound source was asked to play without a clip.");
            return;
        }

        if (system is null)
        {
            throw new InvalidOperationException($"The sound source on '{Entity.Path}' is not in a running scene.");
        }

        if (playing && voice != 0)
        {
            system.Backend.Stop(voice);
        }

        playing = true;
        time = 0;
        delay = delaySeconds;
        if (delay <= 0)
        {
            StartVoice(clip);
        }
    }

    private void StartVoice(AudioClip clip)
    {
        var backend = system!.Backend;
        if (voiceClip != clip)
        {
            if (voice != 0)
            {
                backend.ReleaseVoice(voice);
            }

            voice = backend.CreateVoice(clip);
            voiceClip = clip;
        }

        system.UpdateVoice(this, voice);
        backend.Play(voice);
    }

}
