/*
 * Checks that a projected shadow finds the physics collider below its caster through
 * PhysicsSurfaceQuery. The world is built by hand, and the query is provided as ISurfaceQuery
 * before the shadow is added.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Tests.Physics;

public sealed class PhysicsSurfaceQueryTests
{
    [Fact]
    public void BlobShadows_LandOnTheLevelsColliders_AndIgnoreOtherLayers()
    {
        using var world = new World();
        var physics = world.Provide(new PhysicsWorld());
        world.Provide<ISurfaceQuery>(new PhysicsSurfaceQuery(physics));
        var roof = world.Scenes.Active.CreateEntity("roof");
        roof.Transform.Position = new Vector3(0, 3, 0);
        roof.AddComponent(new BoxCollider { Size = new Vector3(4, 0.2f, 4) });
        var sign = world.Scenes.Active.CreateEntity("sign");
        // The sign hangs between caster and roof, so a search that took in layer 8 would stop at
        // it, at y = 4.6.
        sign.Layer = 8;
        sign.Transform.Position = new Vector3(0, 4.5f, 0);
        sign.AddComponent(new BoxCollider { Size = new Vector3(4, 0.2f, 4) });
        var caster = world.Scenes.Active.CreateEntity("character");
        caster.Transform.Position = new Vector3(0, 6, 0);
        var shadow = caster.AddComponent(new ProjectedShadow { LightDirection = -Vector3.UnitY });
        world.Step(0.02f);

        var landed = shadow.FindSurface();

        Assert.NotNull(landed);
        // The roof's centre at 3 plus half its 0.2 thickness.
        Assert.Equal(3.1f, landed.Value.Point.Y, 2);
        Assert.Same(roof, landed.Value.Entity);
    }
}
