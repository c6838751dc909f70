/*
 * Checks the physics scene's spatial queries (rays, line casts, sphere overlaps and sphere
 * checks), along with the layer rules that filter queries and contacts. The ray, line and overlap
 * tests each build a fresh row of four boxes and ask about distances just inside or outside a box
 * face, so an expected value follows from a box centre plus or minus 0.5. The remaining tests
 * build their own scene or layer table. Only the ignored-pair test steps the world; the others
 * query straight after setup, so changes must be visible without a step.
 */
using System.Numerics;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: queries take 1 &lt;&lt; Near, which is 256.
    /// </summary>
    private const int Near = 8;

    /// <summary>Along +Z: a trigger at 2, a box on layer 8 at 4, an "Ignore Raycast" box at 6, a default box at 8 (all 1 m thick).</summary>
    private static PhysicsScene Row()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("Trigger", new Vector3(0f, 0f, 2f), Vector3.One).IsTrigger = true;
        scene.StaticBox("Near", new Vector3(0f, 0f, 4f), Vector3.One, layer: Near);
        scene.StaticBox("Hidden", new Vector3(0f, 0f, 6f), Vector3.One, layer: LayerTable.IgnoreRaycast);
        scene.StaticBox("Far", new Vector3(0f, 0f, 8f), Vector3.One);
        return scene;
    }

    /// <summary>
    /// Expected distances are front faces, centre minus 0.5. In the third row the mask drops "Near"
    /// and the default layers already leave out "Hidden", so the ray reaches "Far" at 8 - 0.5 =
    /// 7.5; with AllLayers in the fourth, "Hidden" at 5.5 comes first.
    /// </summary>
    [Theory]
    [InlineData(LayerTable.DefaultRaycastLayers, QueryTriggers.Ignore, "Near", 3.5f)]
    [InlineData(LayerTable.DefaultRaycastLayers, QueryTriggers.Collide, "Trigger", 1.5f)]
    [InlineData(LayerTable.DefaultRaycastLayers & ~(1 << Near), QueryTriggers.Ignore, "Far", 7.5f)]
    [InlineData(LayerTable.AllLayers & ~(1 << Near), QueryTriggers.Ignore, "Hidden", 5.5f)]
    [InlineData(1 << Near, QueryTriggers.Collide, "Near", 3.5f)]
    public void ARayHitsTheClosestColliderItsMaskAndTriggerChoiceAllow(int mask, QueryTriggers triggers, string expected, float distance)
    {
        using var scene = Row();

        // The direction is 3 long on purpose: the distance must still come back in metres, not in
        // multiples of that vector.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), out var hit, 100f, mask, triggers));

        Assert.Equal(expected, hit.Entity.Name);
        Assert.Equal(distance, hit.Distance, 0.001f);
        Assert.Equal(new Vector3(0f, 0f, distance), hit.Point, new Vector3Comparer(0.001f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Comparer(0.001f));
        Assert.Null(hit.Body);
    }

    [Fact]
    public void ARayStopsAtItsMaximumDistance()
    {
        using var scene = Row();

        // The face of "Near" is at 3.5, so 3.4 falls short and exactly 3.5 counts. The trigger at
        // 1.5 lies within both, so the first result also shows that rays pass triggers by default.
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.4f));
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.5f));
    }

    [Fact]
    public void RaycastAllReturnsEveryAllowedHitNearestFirst()
    {
        using var scene = Row();

        var hits = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerTable.AllLayers, QueryTriggers.Collide);
        // Six metres reach the faces at 1.5, 3.5 and 5.5, yet the defaults drop the trigger and
        // the "Ignore Raycast" box.
        var withinSix = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 6f);

        Assert.Equal(["Trigger", "Near", "Hidden", "Far"], hits.Select(h => h.Entity.Name));
        Assert.Equal(["Near"], withinSix.Select(h => h.Entity.Name));
    }

    /// <summary>
    /// The first line starts inside the trigger and must still report it. The third runs backwards
    /// from 9 and meets the back face of "Far" at 8.5 before "Near".
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 0f, 3.4f, true, "Trigger")]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1.4f, false, "")]
    [InlineData(0f, 0f, 9f, 0f, 0f, 4.2f, true, "Far")]
    public void ALinecastReportsTheFirstColliderBetweenItsEnds(float ax, float ay, float az, float bx, float by, float bz, bool expected, string name)
    {
        using var scene = Row();

        var found = scene.Physics.Linecast(new Vector3(ax, ay, az), new Vector3(bx, by, bz), out var hit, LayerTable.DefaultRaycastLayers, QueryTriggers.Collide);

        Assert.Equal(expected, found);
        if (expected)
        {
            Assert.Equal(name, hit.Entity.Name);
        }
    }

    [Fact]
    public void SphereQueriesFindTheCollidersTheyTouchWithinTheMask()
    {
        using var scene = Row();

        var around = scene.Physics.OverlapSphere(new Vector3(0f, 0f, 3f), 0.6f);
        // The sphere spans z 2.4 to 7.6, so it just enters "Far" at 7.5. It also overlaps the
        // trigger, which ends at 2.5, and "Near"; the trigger choice and the mask remove those.
        var wide = scene.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 2.6f, ~(1 << Near), QueryTriggers.Ignore);

        Assert.Equal(["Near", "Trigger"], around.Select(c => c.Entity.Name).Order());
        Assert.Equal(["Far", "Hidden"], wide.Select(c => c.Entity.Name).Order());
        // The neighbouring faces at 2.5 and 3.5 are both 0.5 from the centre, so 0.55 touches and
        // 0.45 does not.
        Assert.True(scene.Physics.CheckSphere(new Vector3(0f, 0f, 3f), 0.55f, 1 << Near));
        Assert.False(scene.Physics.CheckSphere(new Vector3(0f, 0f, 3f), 0.45f));
        Assert.False(scene.Physics.CheckSphere(new Vector3(0f, 0f, 3f), 0.55f, 1 << LayerTable.Water));
    }

    /// <summary>A character's probe round its feet: its own body does not count, the ground and a posed limb do.</summary>
    [Fact]
    public void ASphereCheckLeavingOutABodyFindsEverythingElseButNeverThatBody()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var character = scene.DynamicBox("Character", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f));
        var feet = new Vector3(0f, 0.1f, 0f);
        // The foot has a collider but no Body of its own, so leaving out the character must leave
        // out its child's collider too.
        var foot = scene.Entity("Foot", new Vector3(0f, 0.1f, 0.2f), character.Entity);
        foot.AddComponent(new SphereCollider { Radius = 0.1f });

        Assert.True(scene.Physics.CheckSphere(feet, 0.5f));
        Assert.False(scene.Physics.CheckSphere(feet, 0.5f, character));

        var limb = scene.Entity("Limb", new Vector3(0.5f, 0.1f, 0f));
        limb.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f) });
        limb.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
        Assert.True(scene.Physics.CheckSphere(feet, 0.5f, character));

        // No step runs after this move; the query must see the posed limb at its new place at
        // once.
        limb.Transform.Position = new Vector3(3f, 0.1f, 0f);
        Assert.False(scene.Physics.CheckSphere(feet, 0.5f, character));
        scene.Ground();
        Assert.True(scene.Physics.CheckSphere(feet, 0.5f, character));
    }

    [Fact]
    public void AnIgnoredLayerPairMakesNoContactsButOtherLayersStillDo()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        ground.Entity.Layer = 3;
        scene.Physics.IgnoreLayerCollision(3, 9);
        var ghost = scene.DynamicSphere("Ghost", new Vector3(0f, 1f, 0f));
        ghost.Entity.Layer = 9;
        var solid = scene.DynamicSphere("Solid", new Vector3(3f, 1f, 0f));

        scene.World.RunFor(1.5f);

        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 0.03f);
        // The pair was set as (3, 9) and is asked as (9, 3): order must not matter.
        Assert.True(scene.Physics.Collisions.GetIgnoreLayerCollision(9, 3));
    }

    [Fact]
    public void TheLayerTableNamesThePlatformLayersAndTakesTheGamesOwn()
    {
        var layers = new LayerTable();
        layers.Define(8, "Player");
        layers.Define(9, "noCollision");

        Assert.Equal(2, layers.NameToLayer("Ignore Raycast"));
        Assert.Equal("Water", layers.LayerToName(4));
        Assert.Equal(8, layers.NameToLayer("Player"));
        Assert.Equal(-1, layers.NameToLayer("radarTrigger"));
        // The unknown name adds no bit: 256 + 512 + 1 = 769.
        Assert.Equal((1 << 8) | (1 << 9) | 1, layers.GetMask("Player", "noCollision", "Default", "unknown"));
        Assert.Throws<InvalidOperationException>(() => layers.Define(10, "Player"));
    }
}
