/*
 * Checks screen blood, projected shadows and the vignette through their numbers, without drawing a
 * picture. Each test makes its own World, so no state passes between them, and game time moves
 * only when RunFor is called.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

public sealed class ScreenEffectTests
{
    /// <summary>
    /// The fade is linear at 0.5 per second from 1: 0.5 s leaves 0.75 and 1 s leaves 0.5. After 3 s
    /// it would reach -0.5, so the 0.2 minimum holds it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 0.5f)]
    [InlineData(3f, 0.2f)]
    public void Screen_blood_fades_to_its_minimum_in_game_time(float seconds, float expected)
    {
        using var world = new World();
        var blood = RenderWorld.Of(world).ScreenBlood;
        blood.Minimum = 0.2f;
        blood.Current = 1f;

        world.RunFor(seconds);

        Assert.Equal(expected, blood.Current, 3);
    }

    [Fact]
    public void Screen_blood_adds_up_to_full_and_stops_while_paused()
    {
        using var world = new World();
        var blood = RenderWorld.Of(world).ScreenBlood;
        // 0.7 + 0.7 would be 1.4, so the setter or getter has to cap the sum at 1.
        blood.Current += 0.7f;
        blood.Current += 0.7f;
        Assert.Equal(1f, blood.Current);

        world.Time.TimeScale = 0f;
        world.RunFor(1f);

        Assert.Equal(1f, blood.Current);
    }

    [Fact]
    public void A_blob_shadow_lands_along_its_light_direction_on_the_ground()
    {
        using var world = new World();
        var entity = world.Scenes.Active.CreateEntity("zombie");
        entity.Transform.Position = new Vector3(2f, 1f, 0f);
        var shadow = entity.AddComponent<ProjectedShadow>();
        shadow.LightDirection = new Vector3(1f, -1f, 0f);

        var hit = shadow.FindSurface();

        Assert.NotNull(hit);
        // From (2, 1, 0), falling 1 unit along (1, -1, 0) also moves 1 unit in x, giving (3, 0,
        // 0). That path is about 1.414 long, so a MaxDistance of 1 ends short of the ground.
        Assert.Equal(new Vector3(3f, 0f, 0f), hit.Value.Point, new ToleranceComparer(1e-4f));
        shadow.MaxDistance = 1f;
        Assert.Null(shadow.FindSurface());
    }

    [Fact]
    public void The_vignette_is_copied_and_written_back_as_a_whole()
    {
        using var world = new World();
        var camera = world.Scenes.Active.CreateEntity("camera").AddComponent<Camera>();
        var settings = camera.Profile.Vignette;

        // One 10% step from 0 towards 0.2 gives 0.02. The profile still reads 0 until the copy is
        // assigned back, and "with" carries Enabled along unchanged.
        settings = settings with { Intensity = settings.Intensity + (0.1f * (0.2f - settings.Intensity)) };
        Assert.Equal(0f, camera.Profile.Vignette.Intensity);
        camera.Profile.Vignette = settings;

        Assert.Equal(0.02f, camera.Profile.Vignette.Intensity, 5);
        Assert.True(camera.Profile.Vignette.Enabled);
    }
}
