/*
 * Feeds the physics layer values it cannot use, such as NaN, infinity, zero sizes and a negative
 * mass, and checks that the simulation carries on with finite, sensible state. Each test builds
 * its own PhysicsScene, makes the bad calls and checks what is left of the body, collider or
 * query. Where warnings are compared with an earlier count, that count has to be read before the
 * bad calls.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

public sealed class BadInputTests
{
    /// <summary>
    /// Each name picks an arm of the switch in Call. Only "drag" relies on the default arm, so a
    /// new name needs its own arm or it runs the drag case.
    /// </summary>
    public static TheoryData<string> BadCalls => new()
    {
        "velocity", "angular velocity", "force", "force at NaN", "explosion centre", "explosion force", "move", "mass", "maximum angular velocity", "drag",
    };

    private static void Call(string name, Body body)
    {
        var nan = new Vector3(float.NaN, 0f, 0f);
        Action call = name switch
        {
            "velocity" => () => body.Velocity = nan,
            "angular velocity" => () => body.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f),
            "force" => () => body.AddForce(nan, ForceMode.Impulse),
            "force at NaN" => () => body.AddForceAtPosition(Vector3.UnitX, nan),
            "explosion centre" => () => body.AddExplosionForce(10f, nan, 5f),
            "explosion force" => () => body.AddExplosionForce(float.NaN, Vector3.Zero, 5f),
            "move" => () => body.MovePosition(nan),
            "mass" => () => body.Mass = -2f,
            "maximum angular velocity" => () => body.MaxAngularVelocity = float.NaN,
            _ => () => body.Drag = float.NaN,
        };
        call();
    }

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void NonFiniteOrNegativeValuesAreRefusedAndLoggedOnce(string name)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.DynamicSphere("Ball", new Vector3(0f, 2f, 0f));
        scene.World.Step(0.02f);
        var before = scene.Warnings;

        // The same bad call is made twice, yet the count may rise by one only.
        Call(name, body);
        Call(name, body);
        scene.World.RunFor(2f);

        Assert.Equal(before + 1, scene.Warnings);
        Assert.Equal(1f, body.Mass);
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.05f);
        // X and Y are the components that the bad velocity and the infinite angular velocity would
        // have spoiled.
        Assert.True(float.IsFinite(body.Velocity.X) && float.IsFinite(body.AngularVelocity.Y));
    }

    [Fact]
    public void AValueRefusedBeforeTheBodyIsOnAnEntity_IsLoggedAndKeepsTheDefault()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var before = scene.Warnings;

        // The initializer runs before AddComponent, so both values are set while the body has no
        // entity. They are two different faults and add two warnings.
        var body = scene.Entity("Ball", new Vector3(0f, 2f, 0f)).AddComponent(new Body { Mass = 0f, Drag = float.NaN });
        body.Entity.AddComponent<SphereCollider>().Radius = 0.5f;
        scene.World.RunFor(2f);

        Assert.Equal(before + 2, scene.Warnings);
        Assert.Equal(1f, body.Mass);
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void ANaNEntityPositionLeavesTheBodyWhereItWas()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.DynamicSphere("Ball", new Vector3(1f, 0.5f, 0f));
        var kinematic = scene.DynamicSphere("Mover", new Vector3(-3f, 0.5f, 0f));
        kinematic.IsKinematic = true;
        scene.World.RunFor(0.5f);

        // Y is finite but differs from 0.5, so taking over just the good components would leave
        // the kinematic body at y 1 and fail the check.
        body.Transform.Position = new Vector3(float.NaN, 1f, 0f);
        kinematic.Transform.Position = new Vector3(float.NaN, 1f, 0f);
        scene.World.RunFor(0.5f);

        Assert.Equal(new Vector3(1f, 0.5f, 0f), body.Position, new Vector3Comparer(0.05f));
        Assert.True(float.IsFinite(body.Transform.Position.X), "the next write-back repairs the entity");
        Assert.Equal(new Vector3(-3f, 0.5f, 0f), kinematic.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void DegenerateSizesAreClampedAndLoggedOnce()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var entity = scene.Entity("Flat", new Vector3(0f, 1f, 0f));
        var box = entity.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0f, 1f);
        entity.AddComponent<SphereCollider>().Radius = float.NaN;
        var body = entity.AddComponent<Body>();
        scene.World.RunFor(2f);

        // The zero height and the NaN radius count once each.
        Assert.Equal(2, scene.Warnings);
        // A sphere that fell back to a radius of half a metre would hold the body at 0.5.
        Assert.InRange(body.Transform.Position.Y, -0.02f, 0.02f);
        Assert.Contains(box, scene.Physics.OverlapSphere(body.Position, 0.1f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void UnusableRaysAreRefusedAndLoggedOnce(float originX, float dirX, float dirZ, float maxDistance)
    {
        using var scene = new PhysicsScene();
        // The near face is at z 2.5, so a ray along +Z would hit if its bad length were ignored.
        scene.StaticBox("Target", new Vector3(0f, 0f, 3f), Vector3.One);
        var origin = new Vector3(originX, 0f, 0f);
        var direction = new Vector3(dirX, 0f, dirZ);

        Assert.False(scene.Physics.Raycast(origin, direction, maxDistance));
        Assert.Empty(scene.Physics.RaycastAll(origin, direction, maxDistance));
        Assert.False(scene.Physics.CheckSphere(new Vector3(float.NaN, 0f, 0f), 1f));

        // Three refused queries add up to two warnings, as a repeated refusal is not logged again.
        Assert.Equal(2, scene.Warnings);
    }
}
