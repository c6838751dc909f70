/*
 * Checks that the root motion in a clip moves and turns the entity, or goes to a receiver in its
 * place. Most tests play clips from Travel, which move along local +Z at an even speed, so the
 * expected distance is speed times time. The world is stepped first, and then the entity's
 * transform, the receiver's sum or the controller's delta is read.
 */
using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

public class RootMotionTests
{
    /// <summary>
    /// The walk covers 1.4 m each second. In 2.5 s the clip wraps twice and must still add up to
    /// 3.5 m, without jumping back at the loop. A yaw of 90 degrees turns local +Z to world +X, so
    /// 2 s give 2.8 m along X.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1.4f)]
    [InlineData(0f, 2.5f, 0f, 3.5f)]
    [InlineData(90f, 2f, 2.8f, 0f)]
    [InlineData(-90f, 0.5f, -0.7f, 0f)]
    public void LoopingWalk_MovesTheEntityByTheClipsDistanceAlongItsFacing(float yaw, float seconds, float x, float z)
    {
        using var world = new World();
        var body = TestRig.Build(world);
        body.Transform.Rotation = GameMath.Euler(0f, yaw, 0f);
        TestRig.Animate(body, Walk());
        world.RunFor(seconds);
        AssertNear(new Vector3(x, 0f, z), body.Transform.Position);
    }

    [Fact]
    public void OneShotClip_StopsMovingAtItsEnd()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        TestRig.Animate(body, TestRig.OneLayer([], new AnimationState("Lunge", new ClipMotion(Travel("lunge", 0.5f, 1f))) { Loop = false }));
        // The lunge lasts 0.5 s, so a looping state would have gone 4 m by now and not 1 m.
        world.RunFor(2f);
        AssertNear(new Vector3(0f, 0f, 1f), body.Transform.Position);
    }

    [Fact]
    public void TurningClip_TurnsTheEntity()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var turn = new AnimationClip("turn", 1f).RootPath(
            [(0f, Vector3.Zero), (1f, Vector3.Zero)],
            [(0f, Quaternion.Identity), (1f, GameMath.Euler(0f, 90f, 0f))]);
        TestRig.Animate(body, TestRig.OneLayer([], new AnimationState("Turn", new ClipMotion(turn)) { Loop = false }));
        // Running 0.2 s past the clip's end shows that the turn stops at 90 degrees.
        world.RunFor(1.2f);
        Assert.InRange(GameMath.Angle(body.Transform.Rotation, GameMath.Euler(0f, 90f, 0f)), 0f, 0.5f);
    }

    [Fact]
    public void Receiver_GetsTheMotionAndTheEntityStays()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var receiver = body.AddComponent<MotionSum>();
        TestRig.Animate(body, Walk());
        world.RunFor(1f);
        // The comparison is exact: with a receiver on the body, no part of the motion may reach
        // the transform.
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        AssertNear(new Vector3(0f, 0f, 1.4f), receiver.Total);
    }

    [Fact]
    public void BlendWithAStandingClip_MovesAtTheBlendedSpeed()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        // At Speed 0.5 the standing clip and the walk count equally, giving 0.7 m/s, or 1.4 m in 2
        // s. Both clips last 1 s, so their lengths do not affect the result.
        var blend = new BlendSpace1D("Speed").Add(0f, new ClipMotion(new AnimationClip("idle", 1f))).Add(1f, new ClipMotion(Travel("walk", 1f, 1.4f)));
        TestRig.Animate(body, TestRig.OneLayer([AnimationParameter.Float("Speed", 0.5f)], new AnimationState("Move", blend)));
        world.RunFor(2f);
        AssertNear(new Vector3(0f, 0f, 1.4f), body.Transform.Position);
    }

    [Fact]
    public void ApplyRootMotionOff_KeepsTheEntityButReportsTheDelta()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var controller = TestRig.Animate(body, Walk());
        controller.ApplyRootMotion = false;
        // A single step of 0.1 s at 1.4 m/s makes the reported delta 0.14 m.
        world.Step(0.1f);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        AssertNear(new Vector3(0f, 0f, 0.14f), controller.DeltaPosition);
    }

    private static AnimationSetup Walk() => TestRig.OneLayer([], new AnimationState("Walk", new ClipMotion(Travel("walk", 1f, 1.4f))));

    private static AnimationClip Travel(string name, float seconds, float metres) =>
        new AnimationClip(name, seconds).RootTravel(new Vector3(0f, 0f, metres));

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Having this component on the body diverts the motion from the transform. It sums the
    /// world-space deltas of the steps and ignores the rotation.
    /// </summary>
    private sealed class MotionSum : Component, IRootMotionReceiver
    {
        public Vector3 Total { get; private set; }

        public void OnRootMotion(AnimationController controller, Vector3 worldDelta, Quaternion rotationDelta) => Total += worldDelta;
    }
}
