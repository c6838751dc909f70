/*
 * Puts one small component at a time into a World without a level or a player, steps it, and
 * compares rotations, cull distances or positions with values worked out by hand. Transforms and
 * fields are set before the first step, because the expected results are measured from those
 * starting values. The World logs into a capture sink, which the camera correction test reads
 * back.
 */
using System.Numerics;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Player;

/// <summary>The small camera and border components of the level scenes, in a plain stepped World.</summary>
public sealed class SceneCameraComponentTests : IDisposable
{
    private readonly CaptureLogSink lines = new();
    private readonly World world;

    /// <summary>
    /// Field initialisers run before the constructor body, so the sink already exists when the
    /// World is given it.
    /// </summary>
    public SceneCameraComponentTests() => world = new World(new WorldOptions { LogSinks = [lines] });

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1280f, 720f, 1280f / 720f)]
    [InlineData(720f, 1280f, 1280f / 720f)]
    [InlineData(1000f, 1000f, 1f)]
    public void CameraCorrection_TurnsByTheAspectRatio_AndSwingsAwayWhileRotating(float width, float height, float ratio)
    {
        RenderWorld.Of(world).ScreenSize = new Vector2(width, height);
        var entity = world.Scenes.Active.CreateEntity("menu camera");
        entity.Transform.Rotation = GameMath.Euler(10f, 30f, 0f);
        var correction = entity.AddComponent<CameraCorrection>();
        world.Step(1f / 60);

        Assert.Equal(ratio, correction.ratio, 0.0001f);
        // The log holds plain width over height, 0.5625 for 720 by 1280, while ratio is the longer
        // side over the shorter, 1.78 for the same screen.
        Assert.Contains("Ratio: " + (width / height), lines.Messages);
        // Multiplied on the right, the extra turn goes about the camera's own tilted up axis; at a
        // ratio of 1.78 it is 24.9 degrees.
        var rest = GameMath.Euler(10f, 30f, 0f) * GameMath.Euler(0f, 14f * ratio, 0f);
        Assert.True(GameMath.Angle(rest, entity.Transform.Rotation) < 0.01f);
        Assert.Equal(GameMath.ToEuler(rest).Y - (17f * ratio), correction.eulerRotated.Y, 0.01f);

        correction.isRotate = true;
        world.RunFor(2f);
        Assert.True(GameMath.Angle(GameMath.Euler(correction.eulerRotated), entity.Transform.Rotation) < 0.05f);
        correction.isRotate = false;
        world.RunFor(2f);
        Assert.True(GameMath.Angle(correction.defRotation, entity.Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void CamClippingDistances_GiveTheMainCameraItsLayerDistances_ZeroMeaningTheFarPlane()
    {
        var camera = world.Scenes.Active.CreateEntity("Main Camera");
        camera.Tag = Camera.MainTag;
        var main = camera.AddComponent(new Camera { FarClipPlane = 300f });
        var clipping = new CamClippingDistances();
        clipping.layerDistances[9] = 40f;
        // The component sits on a different entity from the camera, so it has to reach the main
        // camera by itself.
        world.Scenes.Active.CreateEntity("rig").AddComponent(clipping);
        world.Step(1f / 60);

        Assert.Equal(40f, main.LayerCullDistances[9]);
        Assert.Equal(300f, main.LayerCullDistances[0]);
        Assert.All(main.LayerCullDistances.Where((_, i) => i != 9), d => Assert.Equal(300f, d));
    }

    [Fact]
    public void MapBorderMove_SlidesAlongItsForwardAtItsPace_AndStopsAfterItsDistance()
    {
        var border = world.Scenes.Active.CreateEntity("border");
        border.Transform.Position = new Vector3(5f, 0f, 0f);
        // A yaw of 90 degrees points the border's forward along +X, so the slide shows in X while
        // Z must stay at 0.
        border.Transform.Rotation = GameMath.Euler(0f, 90f, 0f);
        border.AddComponent<MapBorderMove>();
        world.RunFor(10f);
        // One unit in 10 seconds is a pace of 0.1 a second, so the full 20 units take 200 seconds.
        // The next run ends at 210, and the last one proves that the border stays put.
        Assert.Equal(5f + 1f, border.Transform.Position.X, 0.02f);
        Assert.Equal(0f, border.Transform.Position.Z, 0.001f);

        world.RunFor(200f);
        Assert.Equal(5f + 20f, border.Transform.Position.X, 0.01f);
        world.RunFor(10f);
        Assert.Equal(5f + 20f, border.Transform.Position.X, 0.01f);
    }
}
