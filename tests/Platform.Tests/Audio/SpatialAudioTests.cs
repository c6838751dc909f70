/*
 * Checks how loud and how far to one side a source is heard, given where it and the listener are.
 * Most tests ask the audio system directly through Hear, which needs neither playback nor a step.
 * The last two play a source and step the world, because they check what is worked out at the end
 * of a frame. Tests without an AudioListener rely on that absence, so the shared set-up must not
 * add one.
 */
using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Audio;

public sealed class SpatialAudioTests : IDisposable
{
    private readonly World world = new();
    private readonly RecordingAudioBackend backend = new();
    private readonly AudioSystem audio;
    /// <summary>
    /// Four seconds of silence will do, as the heard volume comes from settings and positions, not
    /// from the samples.
    /// </summary>
    private readonly AudioClip clip = new("tone", new float[4000], 1000);

    public SpatialAudioTests() => audio = world.Provide(new AudioSystem(backend));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Volume is the minimum distance over the actual one, capped at 1: with a minimum of 1 m, 4 m
    /// gives 0.25. At 70 m the source is out of range, so it gives 0 and not 1/70.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    [InlineData(70f, 0f)]
    public void FullySpatialSource_FadesWithDistanceFromTheListener(float distance, float expected)
    {
        world.Scenes.Active.CreateEntity("ears").AddComponent<AudioListener>();
        var source = Source(new Vector3(0f, 0f, distance), spatialBlend: 1f);

        Assert.Equal(expected, audio.Hear(source).Volume, 3);
    }

    /// <summary>
    /// At 4 m the placed gain is 0.25 and the flat gain is 1. A blend of 0.5 gives 0.625, which
    /// times the volume of 0.8 is 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.2f)]
    public void SpatialBlend_MixesFlatAndPlacedVolume(float blend, float expected)
    {
        world.Scenes.Active.CreateEntity("ears").AddComponent<AudioListener>();
        var source = Source(new Vector3(0f, 0f, 4f), blend);
        source.Volume = 0.8f;

        Assert.Equal(expected, audio.Hear(source).Volume, 3);
    }

    [Fact]
    public void Pan_FollowsTheListenersFacing()
    {
        var ears = world.Scenes.Active.CreateEntity("ears");
        ears.AddComponent<AudioListener>();
        var source = Source(new Vector3(5f, 0f, 0f), 1f);
        Assert.Equal(1f, audio.Hear(source).Pan, 3);

        // Turning the listener half round puts the unmoved source on its other side, so the pan
        // changes sign.
        ears.Transform.Rotation = GameMath.Euler(new Vector3(0f, 180f, 0f));
        Assert.Equal(-1f, audio.Hear(source).Pan, 3);
    }

    [Fact]
    public void WithoutAListener_TheFallbackIsUsed_AndWithoutEitherSoundIsFlat()
    {
        var source = Source(new Vector3(0f, 0f, 4f), 1f);
        Assert.Equal(1f, audio.Hear(source).Volume);

        var camera = world.Scenes.Active.CreateEntity("camera");
        camera.Transform.Position = new Vector3(0f, 0f, 2f);
        audio.FallbackListener = () => camera.Transform;
        // The camera stands at 2 m and the source at 4 m, so the distance is 2 m and the volume
        // 1/2.
        Assert.Equal(0.5f, audio.Hear(source).Volume, 3);
    }

    [Fact]
    public void FrameEnd_SendsTheHeardVolumeToTheDevice()
    {
        world.Scenes.Active.CreateEntity("ears").AddComponent<AudioListener>();
        var source = Source(new Vector3(0f, 0f, 2f), 1f);
        source.Loop = true;
        source.Play();
        // Moved after Play but before the step: 0.25 shows that the place at the end of the frame
        // counts, where the starting place would give 0.5.
        source.Transform.Position = new Vector3(0f, 0f, 4f);
        world.Step(1f / 60);

        Assert.Equal(0.25f, backend.Settings[1].Volume, 3);
        Assert.Equal(0.25f, source.HeardVolume, 3);
    }

    /// <summary>
    /// A voice on the head of an animated body that turns its neck half round: it is heard from where the head sits at
    /// rest (6 m off, a quarter of full volume at 1.5 m), not from where the turn put it (2 m off, where a read of the
    /// head finds it), and hearing it leaves the next step's pose unwritten.
    /// </summary>
    [Fact]
    public void AVoiceOnAnAnimatedHead_IsHeardFromTheHeadAtRest_WithoutWritingThePose()
    {
        world.Scenes.Active.CreateEntity("ears").AddComponent<AudioListener>();
        var body = world.Scenes.Active.CreateEntity("Body");
        body.Transform.Position = new Vector3(0f, 0f, 4f);
        var neck = body.CreateChild("Neck");
        var head = neck.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var voice = head.CreateChild("Voice").AddComponent<AudioSource>();
        voice.Clip = clip;
        voice.Loop = true;
        voice.SpatialBlend = 1f;
        voice.MinDistance = 1.5f;
        var turn = new AnimationClip("turn", 1f).Rotate("Neck", (0f, GameMath.Euler(0f, 180f, 0f)));
        var setup = new AnimationSetup("Turn");
        setup.AddLayer(new AnimationLayerSetup("Base") { States = [new AnimationState("Turn", new ClipMotion(turn))] });
        body.AddComponent<AnimationController>().Setup = setup;
        voice.Play();
        world.Step(1f / 60);
        // Reading the head's position writes the pose left waiting by the first step, so it must
        // come before the second step, whose pose has to stay unwritten for the last check.
        Assert.Equal(2f, head.Transform.Position.Z, 3);
        world.Step(1f / 60);

        // The minimum of 1.5 m over the 6 m at rest gives 0.25. Heard from the turned head at 2 m,
        // it would be 0.75.
        Assert.Equal(0.25f, voice.HeardVolume, 3);
        Assert.True(neck.Transform.DeferredPose!.IsDue);
    }

    private AudioSource Source(Vector3 position, float spatialBlend)
    {
        var entity = world.Scenes.Active.CreateEntity("speaker");
        entity.Transform.Position = position;
        var source = entity.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = spatialBlend;
        return source;
    }
}
