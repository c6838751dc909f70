/*
 * Checks how sources keep time, start, stop and share entities, using a world whose audio system
 * talks to a RecordingAudioBackend. Sources move on only when the world is stepped, so a test
 * starts a sound, runs the world for a while, then looks at the source, the system's list of
 * sources and the calls the backend wrote down. The later tests cover one-shots: those played at a
 * point, whose entities are put aside and used again, and those played from a source, which live
 * as its children for as long as they sound.
 */
using System.Numerics;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly World world = new();
    private readonly RecordingAudioBackend backend = new();
    private readonly AudioSystem audio;
    private readonly AudioClip ramp;

    public AudioSourceTests()
    {
        // The backend numbers its voices from 1, which is why a test can expect the text "stop 1"
        // for the first source played.
        audio = world.Provide(new AudioSystem(backend));
        var samples = new float[1000];
        for (var i = 0; i < samples.Length; i++)
        {
            // At 1000 samples a second the clip lasts 1 s and a sample's value equals its time in
            // seconds, so the output can be checked against the playback time.
            samples[i] = i / 1000f;
        }

        ramp = new AudioClip("ramp", samples, 1000);
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.25f)]
    public void Play_AdvancesTimeByRealTimeTimesPitch(float pitch, float expected)
    {
        var source = Source();
        source.Pitch = pitch;
        source.Loop = true;
        source.Play();
        world.RunFor(0.5f);

        Assert.True(source.IsPlaying);
        // At pitch 2, half a second covers the whole 1 s clip, so the looping source is back at 0.
        // The remainder turns the expected 1 into 0 and leaves 0.5 and 0.25 as they are.
        Assert.Equal(expected % ramp.Length, source.PlaybackTime, 3);
    }

    [Fact]
    public void Playback_IgnoresTheGamesTimeScale()
    {
        var source = Source();
        world.Time.TimeScale = 0f;
        source.Play();
        world.RunFor(0.5f);

        Assert.Equal(0.5f, source.PlaybackTime, 3);
    }

    [Fact]
    public void NonLoopingClip_StopsAtItsEnd()
    {
        var source = Source();
        source.Play();
        world.RunFor(0.95f);
        Assert.True(source.IsPlaying);

        // This brings the total to 1.05 s, just past the end of the 1 s clip. The time goes back
        // to 0 instead of resting at the end.
        world.RunFor(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void LoopingClip_WrapsAndRestartsTheVoice()
    {
        var source = Source();
        source.Loop = true;
        source.Play();
        world.RunFor(1.25f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.PlaybackTime, 3);
        // One play call is for the start and one for the wrap at 1 s.
        Assert.Equal(2, backend.Calls.Count(c => c.StartsWith("play", StringComparison.Ordinal)));
    }

    [Fact]
    public void PlayDelayed_WaitsThenStartsFromTheBeginning()
    {
        var source = Source();
        source.PlayDelayed(0.5f);
        world.RunFor(0.4f);

        // A source waiting for its delay already counts as playing, though the device has not been
        // told to play yet.
        Assert.True(source.IsPlaying);
        Assert.True(source.IsWaitingToStart);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.DoesNotContain(backend.Calls, c => c.StartsWith("play", StringComparison.Ordinal));

        world.RunFor(0.3f);
        Assert.False(source.IsWaitingToStart);
        // 0.7 s have run and 0.5 s of them were the delay, which leaves 0.2 s of sound.
        Assert.Equal(0.2f, source.PlaybackTime, 2);
        Assert.Single(backend.Calls, c => c.StartsWith("play", StringComparison.Ordinal));
    }

    [Fact]
    public void Stop_EndsPlaybackAndADelayedStart()
    {
        var source = Source();
        source.Play();
        world.RunFor(0.2f);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Contains("stop 1", backend.Calls);

        source.PlayDelayed(0.1f);
        source.Stop();
        world.RunFor(0.5f);
        Assert.False(source.IsPlaying);
        // The one play call belongs to the first Play. A second would mean that the delayed start
        // outlived the Stop.
        Assert.Single(backend.Calls, c => c.StartsWith("play", StringComparison.Ordinal));
    }

    [Fact]
    public void DisablingTheSource_StopsIt()
    {
        var source = Source();
        source.Play();
        source.Enabled = false;

        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, audio.Sources);
    }

    [Fact]
    public void OutputData_IsTheLatestClipSamplesTimesVolume()
    {
        var source = Source();
        source.Volume = 0.5f;
        source.Play();
        world.RunFor(0.5f);
        // A step of no length runs one more frame without moving the playback time.
        world.Step(0f);

        Span<float> samples = stackalloc float[2];
        source.GetOutputData(samples, 0);
        var index = (int)(source.PlaybackTime * 1000f);
        // The two samples end at the playback position: at index 500 they are 0.499 and 0.5,
        // halved by the volume to 0.2495 and 0.25.
        Assert.Equal(ramp.Samples[index - 1] * 0.5f, samples[0], 4);
        Assert.Equal(ramp.Samples[index] * 0.5f, samples[1], 4);

        source.Stop();
        // The span still holds the earlier samples, so this also shows that a stopped source
        // overwrites it with zeros.
        source.GetOutputData(samples, 0);
        Assert.Equal([0f, 0f], samples.ToArray());
    }

    [Fact]
    public void PlayWithoutClip_IsLoggedAndDoesNothing()
    {
        var source = world.Scenes.Active.CreateEntity("mute").AddComponent<AudioSource>();
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void PlayClipAtPoint_SoundsFromAnEntityOfItsOwn_PutAsideWhenTheClipEnds()
    {
        var source = audio.PlayClipAtPoint(ramp, new Vector3(1f, 2f, 3f));
        var entity = source.Entity;
        Assert.Equal(new Vector3(1f, 2f, 3f), entity.Transform.Position);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal("One shot ramp", entity.Name);

        world.RunFor(0.9f);
        Assert.True(entity.ActiveInHierarchy);
        Assert.Contains(source, audio.Sources);
        // At 1.1 s the clip is over. The entity is switched off and no longer a root of its own,
        // but not destroyed, so a later shot can take it up again.
        world.RunFor(0.2f);
        Assert.False(entity.ActiveInHierarchy);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, audio.Sources);
        Assert.DoesNotContain(world.Scenes.Active.Roots, e => e.Name.StartsWith("One shot", StringComparison.Ordinal));
    }

    [Fact]
    public void OneShotsInTurn_SoundFromOneEntity_AndOverlappingOnesFromTwo()
    {
        var entities = new HashSet<Entity>();
        for (var shot = 0; shot < 5; shot++)
        {
            entities.Add(audio.PlayClipAtPoint(ramp, new Vector3(shot, 0f, 0f)).Entity);
            // Running 1.1 s outlasts the 1 s clip, so the entity is free again before the next
            // shot asks for one.
            world.RunFor(1.1f);
        }

        Assert.Single(entities);
        Assert.Single(world.Scenes.Active.Roots);
        // No step is run between these two, so the first is still sounding and its entity cannot
        // be taken for the second.
        var first = audio.PlayClipAtPoint(ramp, Vector3.Zero);
        var second = audio.PlayClipAtPoint(ramp, Vector3.One);
        Assert.NotSame(first.Entity, second.Entity);
        Assert.True(first.IsPlaying);
        Assert.True(second.IsPlaying);
    }

    /// <summary>A caller may change the source it is given; the next sound from the same entity starts as a new one.</summary>
    [Theory]
    [InlineData("stopped early")]
    [InlineData("played out")]
    public void OneShotPutAside_SoundsAgainClean(string ending)
    {
        var blip = new AudioClip("blip", new float[300], 1000);
        var first = audio.PlayClipAtPoint(ramp, new Vector3(5f, 0f, 0f), 0.2f);
        first.Pitch = 2f;
        first.MinDistance = 7f;
        first.MaxDistance = 9f;
        first.PlayOnStart = true;
        world.RunFor(0.1f);
        if (ending == "stopped early")
        {
            first.Stop();
            // The world has to run after Stop for the entity to be put aside. In the other case,
            // 1.1 s at pitch 2 is well past the clip's end.
            world.RunFor(0.05f);
        }
        else
        {
            world.RunFor(1f);
        }

        var again = audio.PlayClipAtPoint(blip, new Vector3(0f, 0f, 2f), 0.7f);

        Assert.Same(first, again);
        Assert.Equal("One shot blip", again.Entity.Name);
        Assert.Same(blip, again.Clip);
        Assert.Equal(new Vector3(0f, 0f, 2f), again.Transform.Position);
        // These are the values a fresh one-shot starts with, apart from the volume asked for. The
        // volume, pitch, distances and PlayOnStart all differed on the first use, so a setting
        // carried over would show here.
        Assert.Equal((0.7f, 1f, 1f, 1f, 60f, false, false, 0f), (again.Volume, again.SpatialBlend, again.Pitch, again.MinDistance, again.MaxDistance, again.Loop, again.PlayOnStart, again.PlaybackTime));
        Assert.True(again.IsPlaying);
        // The blip's 300 samples last 0.3 s, so it sounds at 0.25 s and is over at 0.35 s. With
        // the old pitch of 2 it would have ended at 0.15 s.
        world.RunFor(0.25f);
        Assert.True(again.IsPlaying);
        world.RunFor(0.1f);
        Assert.False(again.IsPlaying);
    }

    [Fact]
    public void OneShot_PrefersAnEntityWhoseVoiceLastPlayedTheSameClip()
    {
        var blip = new AudioClip("blip", new float[300], 1000);
        var forRamp = audio.PlayClipAtPoint(ramp, Vector3.Zero);
        var forBlip = audio.PlayClipAtPoint(blip, Vector3.Zero);
        world.RunFor(1.1f);
        // Forget the calls made so far, so that only a release caused by the reuse below would be
        // found.
        backend.Calls.Clear();

        Assert.Same(forRamp, audio.PlayClipAtPoint(ramp, Vector3.Zero));
        Assert.Same(forBlip, audio.PlayClipAtPoint(blip, Vector3.Zero));
        // The backend makes a voice for one particular clip. Matching entity to clip lets both
        // voices be kept.
        Assert.DoesNotContain(backend.Calls, c => c.StartsWith("release", StringComparison.Ordinal));
    }

    [Fact]
    public void OneShotWhoseEntityWasDestroyed_IsNotUsedAgain()
    {
        var first = audio.PlayClipAtPoint(ramp, Vector3.Zero);
        world.RunFor(1.1f);
        world.Destroy(first.Entity);
        // The step lets the destruction take effect before the next shot looks for an entity to
        // reuse.
        world.Step(1f / 60);

        var next = audio.PlayClipAtPoint(ramp, Vector3.One);

        Assert.NotSame(first, next);
        Assert.True(next.IsPlaying);
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void OneShotPutAsideInAnUnloadedScene_IsNotUsedAgain()
    {
        world.Scenes.Register("first", _ => { });
        world.Scenes.Register("second", _ => { });
        world.Scenes.Load("first");
        world.Step(1f / 60);
        var first = audio.PlayClipAtPoint(ramp, Vector3.Zero);
        world.RunFor(1.1f);
        world.Scenes.Load("second");
        // Loading takes effect in the step, which destroys the first scene's entities, including
        // the one put aside.
        world.Step(1f / 60);

        var next = audio.PlayClipAtPoint(ramp, Vector3.One);

        Assert.True(first.IsDestroyed);
        Assert.Same(world.Scenes.Active, next.Entity.Scene);
        Assert.True(next.IsPlaying);
    }

    [Fact]
    public void PlayOneShot_SoundsBesideTheClip_AndCountsAsPlayingUntilItEnds()
    {
        var source = Source();
        source.Volume = 0.5f;
        var shot = new AudioClip("blip", new float[300], 1000);
        source.PlayOneShot(shot, 0.5f);
        source.PlayOneShot(shot);

        Assert.True(source.IsPlaying);
        Assert.Same(ramp, source.Clip);
        var shots = source.Entity.Children.Select(c => c.GetComponent<AudioSource>()!).ToArray();
        // A shot's volume is its own scale times the source's: 0.5 x 0.5 = 0.25, and 1 x 0.5 = 0.5
        // where no scale is given.
        Assert.Equal([0.25f, 0.5f], shots.Select(s => s.Volume));

        world.RunFor(0.4f);
        Assert.False(source.IsPlaying);
        Assert.Empty(source.Entity.Children);
    }

    [Fact]
    public void Stop_AlsoSilencesOneShots()
    {
        var source = Source();
        source.PlayOneShot(ramp);
        source.Stop();

        Assert.False(source.IsPlaying);
        // Silence comes at once, but the child entities are only gone after the world has been
        // stepped.
        world.Step(1f / 60);
        world.Step(1f / 60);
        Assert.Empty(source.Entity.Children);
    }

    [Fact]
    public void SilentDevice_IsAnnouncedOnce()
    {
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        // Two sources over two steps give several chances to repeat the message, which must still
        // appear once.
        Source();
        Source();
        world.Step(1f / 60);
        world.Step(1f / 60);

        Assert.Single(log.Entries, e => e.Message == "no sound device: playing silently");
    }

    private AudioSource Source()
    {
        var source = world.Scenes.Active.CreateEntity("speaker").AddComponent<AudioSource>();
        source.Clip = ramp;
        return source;
    }
}
