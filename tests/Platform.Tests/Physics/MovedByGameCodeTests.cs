using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>Bodies whose entities game code places: picked up the next step whatever state they rest in, and only those.</summary>
public sealed class MovedByGameCodeTests
{
    private static readonly Vector3 Start = new(0f, 0.2f, 0f);
    private static readonly Vector3 Elsewhere = new(3f, 0.2f, 1.5f);
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>A flat box settled on the ground under an entity of its own, asleep, frozen or kinematic as asked.</summary>
    private static Body Settled(PhysicsScene scene, string state, string name = "Box", float x = 0f)
    {
        var holder = scene.Entity(name + " holder", new Vector3(x, 0f, 0f));
        var entity = scene.Entity(name, Start + new Vector3(x, 0f, 0f), holder);
        entity.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 1f);
        var body = entity.AddComponent<Body>();
        body.Mass = 2f;
        body.StillDistance = 0.05f;
        body.FreezesAsleep = state == "frozen";
        body.IsKinematic = state == "kinematic";
        scene.World.RunFor(1.5f, 0.02f);
        Assert.Equal(state == "frozen", body.IsFrozen);
        Assert.Equal(state != "awake", body.IsSleeping || body.IsKinematic);
        return body;
    }

    [Theory]
    [InlineData("asleep", "itself")]
    [InlineData("frozen", "itself")]
    [InlineData("kinematic", "itself")]
    [InlineData("asleep", "its holder")]
    [InlineData("frozen", "its holder")]
    [InlineData("kinematic", "its holder")]
    public void ABodyPlacedByGameCode_IsAtTheNewSpotAfterTheNextStep(string state, string moved)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = Settled(scene, state);

        var transform = moved == "itself" ? body.Transform : body.Entity.Parent!.Transform;
        transform.SetPositionAndRotation(transform.Position + (Elsewhere - Start), Turned);

        // Read meanwhile (as drawing does), the entity's pose is worked out afresh before the step comes.
        Assert.Equal(Elsewhere.X, body.Transform.Position.X, 0.001f);
        scene.World.Step(0.02f);

        // A sleeping body wakes where it was put; a frozen one stays frozen there until a push.
        Assert.Equal(state == "frozen", body.IsSleeping);
        Assert.Equal(state == "frozen", body.IsFrozen);

        Assert.InRange(Vector3.Distance(body.Position, Elsewhere), 0f, 0.01f);
        Assert.InRange(MathF.Abs(Quaternion.Dot(body.Rotation, Turned)), 0.9999f, 1f);
        scene.World.RunFor(1f, 0.02f);
        Assert.InRange(Vector3.Distance(body.Transform.Position, Elsewhere), 0f, 0.02f);
        Assert.False(scene.World.Log.HasFaults);
    }

    [Theory]
    [InlineData("asleep")]
    [InlineData("frozen")]
    public void BodiesNobodyMoved_AreNotLookedAt_OneMovedAmongThemIs(string state)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bodies = Enumerable.Range(0, 4).Select(i => Settled(scene, state, $"Box{i}", x: i * 3f)).ToArray();
        var untouched = bodies.Select(b => b.Transform.Position).ToArray();
        scene.World.Step(0.02f);
        Assert.Equal(0, scene.Physics.PoseChecks);

        // Read, and written with the pose it has: a look, though nothing moves.
        bodies[1].Transform.Position = bodies[1].Transform.Position;
        bodies[2].Transform.Position += new Vector3(0f, 0f, 2f);
        scene.World.Step(0.02f);
        Assert.Equal(2, scene.Physics.PoseChecks);
        Assert.Equal(state == "frozen", bodies[2].IsSleeping);
        Assert.Equal(untouched[2].Z + 2f, bodies[2].Position.Z, 0.01f);
        foreach (var i in new[] { 0, 1, 3 })
        {
            Assert.Equal(untouched[i], bodies[i].Transform.Position);
            Assert.True(bodies[i].IsSleeping);
        }

        scene.World.Step(0.02f);
        Assert.Equal(state == "asleep" ? 1 : 0, scene.Physics.PoseChecks);
    }
}
