using System.Numerics;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Audio;

public sealed class SpatialAudioTests : IDisposable
{
    private readonly World world = new();
    private readonly RecordingAudioBackend backend = new();
    private readonly AudioSystem audio;
    private readonly AudioClip clip = new("tone", new float[4000], 1000);

    public SpatialAudioTests() => audio = world.Provide(new AudioSystem(backend));

    public void Dispose() => world.Dispose();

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
        Assert.Equal(0.5f, audio.Hear(source).Volume, 3);
    }

    [Fact]
    public void FrameEnd_SendsTheHeardVolumeToTheDevice()
    {
        world.Scenes.Active.CreateEntity("ears").AddComponent<AudioListener>();
        var source = Source(new Vector3(0f, 0f, 2f), 1f);
        source.Loop = true;
        source.Play();
        source.Transform.Position = new Vector3(0f, 0f, 4f);
        world.Step(1f / 60);

        Assert.Equal(0.25f, backend.Settings[1].Volume, 3);
        Assert.Equal(0.25f, source.HeardVolume, 3);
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
