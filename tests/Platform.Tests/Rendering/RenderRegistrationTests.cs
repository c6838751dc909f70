/*
 * Checks that drawable components enter and leave RenderWorld's lists with their entity's state,
 * and that a renderer announces visibility only when it changes. Counts condenses the four lists
 * into one tuple, so a component left behind in any of them fails the comparison.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

public sealed class RenderRegistrationTests
{
    [Fact]
    public void Drawables_are_listed_while_enabled_and_leave_when_disabled_or_destroyed()
    {
        using var world = new World();
        var entity = world.Scenes.Active.CreateEntity("zombie");
        var renderer = entity.AddComponent<MeshRenderer>();
        var light = entity.AddComponent<Light>();
        var particles = entity.AddComponent<ParticleSystem>();
        var shadow = entity.AddComponent<ProjectedShadow>();
        var render = RenderWorld.Of(world);
        Assert.Equal((1, 1, 1, 1), Counts(render));

        entity.SetActive(false);
        Assert.Equal((0, 0, 0, 0), Counts(render));
        entity.SetActive(true);
        // Made visible first, so the later check shows that destruction itself cleared IsVisible.
        renderer.SetVisibleToCamera(true);
        world.Destroy(entity);
        // The lists are read only after a step, so destruction may take effect during it.
        world.Step(1f / 60f);

        Assert.Equal((0, 0, 0, 0), Counts(render));
        Assert.False(renderer.IsVisible);
        Assert.False(world.Log.HasFaults);
        Assert.True(light.IsDestroyed && particles.IsDestroyed && shadow.IsDestroyed);
    }

    [Fact]
    public void Visibility_changes_are_announced_once_each()
    {
        using var world = new World();
        var renderer = world.Scenes.Active.CreateEntity("piece").AddComponent<MeshRenderer>();
        var changes = new List<bool>();
        renderer.VisibilityChanged += (_, visible) => changes.Add(visible);

        renderer.SetVisibleToCamera(true);
        renderer.SetVisibleToCamera(true);
        renderer.Enabled = false;

        // The repeated call changes nothing and stays silent; disabling a visible renderer counts
        // as going out of view.
        Assert.Equal([true, false], changes);
    }

    private static (int, int, int, int) Counts(RenderWorld render) =>
        (render.Renderers.Count, render.Lights.Count, render.ParticleSystems.Count, render.ProjectedShadows.Count);
}
