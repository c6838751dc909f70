/*
 * The player's animation set-up runs on the humanoid skeleton in a bare World, with the tests
 * setting the parameters directly. After some steps they check how far the body moved, where its
 * bones are or which state plays. Bones are mostly compared in the body's own space, because
 * locomotion carries the body along. Grip supplies the target for the left hand, and Correlation
 * tells whether arm and leg swing against each other.
 */
using System.Numerics;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.Content;

public class PlayerAnimationTests
{
    /// <summary>
    /// Speed does not grow in proportion to the input: 0.5 gives 1.5 m a second and 1 gives 3.8.
    /// The diagonal keeps the full speed, since 3.8 × 0.707 is 2.687 on each axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, 1.5f)]
    [InlineData(0f, 1f, 0f, 3.8f)]
    [InlineData(1f, 0f, 3.8f, 0f)]
    [InlineData(0f, -1f, 0f, -3.8f)]
    [InlineData(-0.5f, 0f, -1.5f, 0f)]
    [InlineData(0.707f, 0.707f, 2.687f, 2.687f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Locomotion_MovesTheBodyByItsClipsInTheInputDirection(float horizontal, float vertical, float xPerSecond, float zPerSecond)
    {
        using var world = new World();
        var (body, controller) = CharacterRig.Build(world, HumanoidSkeleton.Definition, PlayerAnimation.Create());
        controller.SetFloat(PlayerParameters.Horizontal, horizontal);
        controller.SetFloat(PlayerParameters.Vertical, vertical);
        world.RunFor(2f);

        var moved = body.Transform.Position;
        // Speeds are turned into distances over the 2 s run, so full input must end 7.6 m away,
        // give or take 0.1 m.
        Assert.True(Vector3.Distance(moved, new Vector3(xPerSecond, 0f, zPerSecond) * 2f) < 0.1f, $"moved {moved}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void ForwardGait_SwingsLegsInTurnArmsAgainstThemAndKeepsAFootOnTheGround(float vertical)
    {
        using var world = new World();
        var (body, controller) = CharacterRig.Build(world, HumanoidSkeleton.Definition, PlayerAnimation.Create());
        // Layer 1 aims the weapon with the arms. At zero weight it leaves the arm swing of the
        // gait visible.
        controller.SetLayerWeight(1, 0f);
        controller.SetFloat(PlayerParameters.Vertical, vertical);
        var legs = new List<float>();
        var arms = new List<float>();
        for (var frame = 0; frame < 90; frame++)
        {
            world.Step(1f / 60f);
            // Foot and hand are taken relative to the hips, so what remains is the swing alone.
            var hips = body.Transform.InverseTransformPoint(CharacterRig.At(body, "Hips"));
            legs.Add(body.Transform.InverseTransformPoint(CharacterRig.At(body, "LeftFoot")).Z - hips.Z);
            arms.Add(body.Transform.InverseTransformPoint(CharacterRig.At(body, "LeftHand")).Z - hips.Z);
            // Only the lower foot is tested, since the other is free to lift. Its lowest point
            // must stay within 6 cm of the ground in all 90 frames, so the body neither sinks in
            // nor floats.
            var lowest = MathF.Min(
                CharacterRig.PieceBottom(body, HumanoidSkeleton.Definition, "LeftFoot"),
                CharacterRig.PieceBottom(body, HumanoidSkeleton.Definition, "RightFoot"));
            Assert.InRange(lowest, -0.06f, 0.06f);
        }

        Assert.True(legs.Max() - legs.Min() > 0.3f, "the left foot hardly travels");
        Assert.True(Correlation(legs, arms) < -0.5f, "the left arm does not swing against the left leg");
    }

    [Fact]
    public void UpperLayer_AimsThePistolWithoutTouchingTheLegs()
    {
        using var world = new World();
        var (body, controller) = CharacterRig.Build(world, HumanoidSkeleton.Definition, PlayerAnimation.Create());
        world.RunFor(0.5f);
        // Leg, hand and chest are read while layer 1 is still at work, for comparison once it is
        // off.
        var leg = body.FindDeep("LeftThigh")!.Transform.LocalRotation;
        var hand = body.Transform.InverseTransformPoint(CharacterRig.At(body, "RightHand"));
        var chest = body.Transform.InverseTransformPoint(CharacterRig.At(body, "Chest"));

        controller.SetLayerWeight(1, 0f);
        // A step of zero seconds works out the pose again without moving the clips on. Any
        // difference in the thigh would then come from the layer and not from the passing of time.
        world.Step(0f);
        Assert.True(GameMath.Angle(leg, body.FindDeep("LeftThigh")!.Transform.LocalRotation) < 0.5f);
        Assert.True(hand.Z - chest.Z > 0.4f, $"the pistol hand is not out in front: {hand}");
    }

    [Fact]
    public void SprintAndFall_AreReachedByCodeAndLeftByTheirParameters()
    {
        using var world = new World();
        var (_, controller) = CharacterRig.Build(world, HumanoidSkeleton.Definition, PlayerAnimation.Create());
        // Sprinting is entered by a cross-fade, not by a parameter, and the 0.5 s wait outlasts
        // the 0.3 s fade. Only the way out goes through a trigger.
        controller.CrossFadeSeconds(PlayerAnimation.SprintLoop, 0.3f);
        world.RunFor(0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("SprintLoop"));
        controller.SetTrigger(PlayerParameters.SprintEnd);
        world.RunFor(0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion));

        // The flag goes up before the cross-fade because the falling state is left when it is
        // false.
        controller.SetBool(PlayerParameters.IsFalling, true);
        controller.CrossFadeSeconds(PlayerAnimation.FallingLoop, 0.2f);
        world.RunFor(0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Rifle_FallingLoop"));
        controller.SetBool(PlayerParameters.IsFalling, false);
        world.RunFor(0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void LeftHandGoal_HoldsTheGripWithTheElbowDown(float weapon)
    {
        using var world = new World();
        var body = world.Scenes.Active.CreateEntity("Player");
        HumanoidSkeleton.Definition.Build(body);
        var grip = body.AddComponent<Grip>();
        var controller = body.AddComponent<AnimationController>();
        controller.Setup = PlayerAnimation.Create();
        controller.SetFloat(PlayerParameters.WeaponNumber, weapon);
        controller.SetFloat(PlayerParameters.Vertical, 0.5f);
        world.RunFor(1f);

        var hand = CharacterRig.At(body, "LeftHand");
        var shoulder = CharacterRig.At(body, "LeftUpperArm");
        var elbow = CharacterRig.At(body, "LeftForearm");
        // The hand must come within 2 mm of the point that Grip last handed over.
        Assert.True(Vector3.Distance(hand, grip.Point) < 2e-3f, $"hand {hand}, grip {grip.Point}");
        var along = Vector3.Lerp(shoulder, hand, Vector3.Dot(elbow - shoulder, Vector3.Normalize(hand - shoulder)) / Vector3.Distance(shoulder, hand));
        Assert.True(elbow.Y < along.Y, "the elbow points up");
    }

    /// <summary>
    /// The names are spelled out instead of being taken from PlayerParameters, so a parameter
    /// renamed in the set-up fails here.
    /// </summary>
    [Theory]
    [InlineData("Horizontal")]
    [InlineData("Vertical")]
    [InlineData("InputAngle")]
    [InlineData("InputMagnitude")]
    [InlineData("WalkStartAngle")]
    [InlineData("WalkStopAngle")]
    [InlineData("IsStopRU")]
    [InlineData("HorAimAngle")]
    [InlineData("HorAimAngleFake")]
    [InlineData("VerAimAngle")]
    [InlineData("IsFalling")]
    [InlineData("SprintEnd")]
    [InlineData("IsGrenade")]
    [InlineData("IsHit1")]
    [InlineData("IsMelee")]
    [InlineData("IsDead")]
    [InlineData("HitVariant")]
    [InlineData("WeaponNumber")]
    [InlineData("PistolNumber")]
    [InlineData("SwitchWeapon")]
    [InlineData("IsShoot")]
    [InlineData("IsReload")]
    public void Setup_HasEveryParameterTheCharacterSets(string name)
    {
        using var world = new World();
        var (_, controller) = CharacterRig.Build(world, HumanoidSkeleton.Definition, PlayerAnimation.Create());
        Assert.True(controller.HasParameter(name));
    }

    /// <summary>
    /// Sits on the body as the source of the left hand's goal and keeps the last point it gave, so
    /// the test can compare the hand with it.
    /// </summary>
    private sealed class Grip : Component, IHandGoalSource
    {
        public Vector3 Point { get; private set; }

        public void OnHandGoals(AnimationController controller, int layerIndex)
        {
            // The offset is in the body's space, 1.35 m up and 0.38 m ahead, and is converted on
            // each call because the body walks during the test.
            Point = Transform.TransformPoint(new Vector3(0f, 1.35f, 0.38f));
            controller.SetHandGoal(HandSide.Left, Point, Transform.Rotation, 1f, 1f);
        }
    }

    /// <summary>
    /// Computes the Pearson correlation, from -1 for opposite swings to 1 for equal ones. Both
    /// lists must have the same length, since Zip stops at the shorter one while the means and
    /// variances use all values. For 1, 2, 3 against 3, 2, 1 the covariance sum is -2 and both
    /// variance sums are 2, which gives -1.
    /// </summary>
    private static float Correlation(List<float> a, List<float> b)
    {
        var meanA = a.Average();
        var meanB = b.Average();
        var cov = a.Zip(b, (x, y) => (x - meanA) * (y - meanB)).Sum();
        var varA = a.Sum(x => (x - meanA) * (x - meanA));
        var varB = b.Sum(y => (y - meanB) * (y - meanB));
        // The sums are not divided by the count, because it would cancel out. A list without any
        // variation makes this 0 / 0, which is NaN, and the caller's comparison with -0.5 then
        // fails.
        return (float)(cov / Math.Sqrt(varA * varB));
    }
}
