/*
 * Checks that a hand goal set during a layer's goal pass brings the left hand to a target without
 * stretching the arm's bones. Arm builds a rig with a GoalSource on the body, and each test sets
 * that source's Goal and then steps the world. During the step OnHandGoals is called and passes
 * the goal to the controller, and the test reads the bones afterwards. A goal must therefore be
 * set before the step that is to show it.
 */
using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

public class HandGoalTests
{
    [Theory]
    [InlineData(-0.2f, 1.3f, 0.35f)]
    [InlineData(-0.4f, 1.5f, 0.1f)]
    [InlineData(0.1f, 1.55f, 0.3f)]
    [InlineData(-0.2f, 1.15f, 0.1f)]
    [InlineData(-0.2f, 1.2f, 0f)]
    public void ReachableGoal_PutsTheHandOnItAndKeepsTheBones(float x, float y, float z)
    {
        using var world = new World();
        var (body, controller, source) = Arm(world);
        source.Goal = new HandGoal(new Vector3(x, y, z), Quaternion.Identity, 1f, 0f);
        world.Step(1f / 60f);

        var hand = body.FindDeep("LeftHand")!.Transform.Position;
        Assert.True(Vector3.Distance(hand, source.Goal.Position) < 2e-3f, $"hand at {hand}");
        AssertBoneLengths(body);
        // One step over two layers gives one call, because only the base layer sets HandGoalPass.
        Assert.Equal(1, source.Calls);
        Assert.Equal(source.Goal, controller.GetHandGoal(HandSide.Left));
    }

    [Theory]
    [InlineData(-0.2f, 1.65f, 3f)]
    [InlineData(-3f, 1.65f, 0f)]
    [InlineData(-0.2f, 1.65f, 0.55f)]
    public void UnreachableGoal_StraightensTheArmTowardsIt(float x, float y, float z)
    {
        using var world = new World();
        var (body, _, source) = Arm(world);
        source.Goal = new HandGoal(new Vector3(x, y, z), Quaternion.Identity, 1f, 1f);
        world.Step(1f / 60f);

        var shoulder = body.FindDeep("LeftUpperArm")!.Transform.Position;
        var hand = body.FindDeep("LeftHand")!.Transform.Position;
        // A law-of-cosines solve gives NaN past full reach unless its cosine is clamped, so the
        // numbers are checked before any distance is.
        Assert.False(float.IsNaN(hand.X) || float.IsNaN(hand.Y) || float.IsNaN(hand.Z));
        // The arm may stay up to 0.5 % short of full length, but may exceed it by only 1 mm.
        Assert.InRange(Vector3.Distance(shoulder, hand), (TestRig.UpperArm + TestRig.Forearm) * 0.995f, TestRig.UpperArm + TestRig.Forearm + 1e-3f);
        var towards = Vector3.Normalize(source.Goal.Position - shoulder);
        // A dot product above 0.999 keeps the arm within about 2.6 degrees of the line from
        // shoulder to goal.
        Assert.True(Vector3.Dot(Vector3.Normalize(hand - shoulder), towards) > 0.999f);
        AssertBoneLengths(body);
    }

    [Fact]
    public void HalfWeight_ReachesHalfWayAndRotationWeightTurnsTheHand()
    {
        using var world = new World();
        var (body, _, source) = Arm(world);
        // This step has no goal and records the animated hand. The idle clip holds a single pose,
        // so the next step blends from this same point.
        world.Step(1f / 60f);
        var animated = body.FindDeep("LeftHand")!.Transform.Position;
        var grip = GameMath.Euler(0f, 90f, 30f);
        source.Goal = new HandGoal(new Vector3(-0.2f, 1.3f, 0.35f), grip, 0.5f, 1f);
        world.Step(1f / 60f);

        var hand = body.FindDeep("LeftHand")!.Transform;
        // Position weight 0.5 leaves the hand midway between the animated point and the goal,
        // while rotation weight 1 still turns it fully to the grip: the two weights act
        // separately.
        Assert.True(Vector3.Distance(hand.Position, Vector3.Lerp(animated, source.Goal.Position, 0.5f)) < 2e-3f);
        Assert.InRange(GameMath.Angle(hand.Rotation, grip), 0f, 0.5f);
    }

    [Fact]
    public void GoalsAreClearedEachStep_SoTheAnimatedPoseReturns()
    {
        using var world = new World();
        var (body, controller, source) = Arm(world);
        world.Step(1f / 60f);
        var animated = body.FindDeep("LeftHand")!.Transform.Position;
        source.Goal = new HandGoal(new Vector3(-0.2f, 1.3f, 0.35f), Quaternion.Identity, 1f, 0f);
        world.Step(1f / 60f);
        // A default goal is inactive, so OnHandGoals sets nothing in the next step and the goal of
        // the step before must not linger.
        source.Goal = default;
        world.Step(1f / 60f);
        Assert.True(Vector3.Distance(body.FindDeep("LeftHand")!.Transform.Position, animated) < 1e-4f);
        Assert.False(controller.GetHandGoal(HandSide.Left).IsActive);
    }

    private static (Entity Body, AnimationController Controller, GoalSource Source) Arm(World world)
    {
        var body = TestRig.Build(world);
        var source = body.AddComponent<GoalSource>();
        var setup = new AnimationSetup("Arm") { LeftHand = TestRig.LeftArm };
        // The idle clip bends the forearm by 20 degrees, so the arm is not straight before a goal
        // acts on it.
        setup.AddLayer(new AnimationLayerSetup("Base")
        {
            HandGoalPass = true,
            States = [TestRig.State("Idle", TestRig.Hold("idle", 1f, ("LeftForearm", -20f)))],
        });
        setup.AddLayer(new AnimationLayerSetup("Upper") { States = [TestRig.State("Idle", TestRig.Hold("idle2", 1f))], DefaultWeight = 0f });
        return (body, TestRig.Animate(body, setup), source);
    }

    /// <summary>
    /// Measures from joint to joint in world space, so a hand moved onto its goal without turning
    /// the bones above it would fail here.
    /// </summary>
    private static void AssertBoneLengths(Entity body)
    {
        var upper = body.FindDeep("LeftUpperArm")!.Transform.Position;
        var fore = body.FindDeep("LeftForearm")!.Transform.Position;
        var hand = body.FindDeep("LeftHand")!.Transform.Position;
        Assert.InRange(Vector3.Distance(upper, fore), TestRig.UpperArm - 1e-4f, TestRig.UpperArm + 1e-4f);
        Assert.InRange(Vector3.Distance(fore, hand), TestRig.Forearm - 1e-4f, TestRig.Forearm + 1e-4f);
    }

    private sealed class GoalSource : Component, IHandGoalSource
    {
        public HandGoal Goal { get; set; }

        public int Calls { get; private set; }

        public void OnHandGoals(AnimationController controller, int layerIndex)
        {
            Calls++;
            Assert.Equal(0, layerIndex);
            if (Goal.IsActive)
            {
                controller.SetHandGoal(HandSide.Left, Goal.Position, Goal.Rotation, Goal.PositionWeight, Goal.RotationWeight);
            }
        }
    }
}
