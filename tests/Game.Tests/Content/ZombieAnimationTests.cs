/*
 * Plays the zombie's animation variants on a rig built by CharacterRig in a bare World, without
 * the zombie's behaviour. The tests set the controller's parameters themselves, advance time, and
 * then read the controller's state or the positions of the bones. Setting Speed is enough to make
 * the body travel, so walking speed is measured from its transform. State and parameter names are
 * often written out as text, so a renamed constant shows up as a failure.
 */
using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.Content;

public class ZombieAnimationTests
{
    public static TheoryData<int> Variants => [0, 1, 2];

    [Theory]
    [MemberData(nameof(Variants))]
    public void Shamble_IsSlowLeansAndLimps(int variant)
    {
        using var world = new World();
        var (body, controller) = CharacterRig.Build(world, ZombieSkeleton.Definition, ZombieAnimation.CreateVariants()[variant]);
        controller.SetFloat(ZombieParameters.Speed, 1f);
        // Lets the walk get going before the start position is taken, so the change from idle does
        // not lower the measured speed.
        world.RunFor(0.5f);
        var start = body.Transform.Position;
        var leftReach = new List<float>();
        var rightReach = new List<float>();
        // 240 frames of 1/60 second are the 4 seconds the speed is divided by below; change them
        // together.
        for (var frame = 0; frame < 240; frame++)
        {
            world.Step(1f / 60f);
            var hips = CharacterRig.At(body, "Hips").Z;
            // Measured from the hips, so the distance walked does not count as reach.
            leftReach.Add(CharacterRig.At(body, "LeftLowerLeg").Z - hips);
            rightReach.Add(CharacterRig.At(body, "RightLowerLeg").Z - hips);
        }

        var speed = (body.Transform.Position - start).Length() / 4f;
        Assert.True(controller.GetCurrentStateInfo(0).IsName(ZombieAnimation.Walk));
        Assert.InRange(speed, 0.5f, 1.1f);
        // The limp is a shorter swing of the right leg: if the left ranges from -0.2 to 0.3, a
        // span of 0.5, the right must span less.
        Assert.True(rightReach.Max() - rightReach.Min() < leftReach.Max() - leftReach.Min(), "no limp");
        var head = CharacterRig.At(body, "Head");
        Assert.True(head.Z - CharacterRig.At(body, "Hips").Z > 0.1f, "the zombie does not lean into its walk");
    }

    [Fact]
    public void Variants_MoveDifferentlyUnderTheSameNames()
    {
        var poses = new List<Vector3>();
        foreach (var setup in ZombieAnimation.CreateVariants())
        {
            using var world = new World();
            var (body, controller) = CharacterRig.Build(world, ZombieSkeleton.Definition, setup);
            controller.SetFloat(ZombieParameters.Speed, 1f);
            world.RunFor(1f);
            // Taken in the body's own space, so variants that merely walk at different speeds do
            // not pass as different poses.
            poses.Add(body.Transform.InverseTransformPoint(CharacterRig.At(body, "LeftHand")));
        }

        Assert.Equal(3, poses.Count);
        // Each later variant is compared with variant 0 only; variants 1 and 2 could match each
        // other unnoticed.
        for (var i = 1; i < poses.Count; i++)
        {
            Assert.True(Vector3.Distance(poses[0], poses[i]) > 0.1f, $"variant {i} looks like variant 0");
        }
    }

    [Fact]
    public void StreamedFlags_DriveIdleWalkAndSprint_AndWalkingRaisesAwareness()
    {
        using var world = new World();
        var (body, controller) = CharacterRig.Build(world, ZombieSkeleton.Definition, ZombieAnimation.CreateVariants()[0]);
        world.RunFor(0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Idle"));
        // Idling must not make the body drift from the origin.
        Assert.True(body.Transform.Position.Length() < 1e-4f);

        Assert.False(controller.GetBool(ZombieParameters.IsAware));
        controller.SetFloat(ZombieParameters.Speed, 1f);
        world.RunFor(0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Walk"));
        // The test never sets this flag: the controller raises it on the way into the walk and has
        // lowered it again once Idle is back.
        Assert.True(controller.GetBool(ZombieParameters.IsAware));
        controller.SetBool(ZombieParameters.Sprint, true);
        world.RunFor(0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Sprint"));
        // Both inputs are dropped before the wait, so it covers the whole way from Sprint back to
        // Idle.
        controller.SetBool(ZombieParameters.Sprint, false);
        controller.SetFloat(ZombieParameters.Speed, 0f);
        world.RunFor(1.2f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.False(controller.GetBool(ZombieParameters.IsAware));
    }

    [Fact]
    public void VariantSwap_SwitchesAtOnceToIdle()
    {
        using var world = new World();
        var variants = ZombieAnimation.CreateVariants();
        var (_, controller) = CharacterRig.Build(world, ZombieSkeleton.Definition, variants[0]);
        controller.SetFloat(ZombieParameters.Speed, 1f);
        world.RunFor(1f);

        // Swapped in mid-walk. Play has to follow the assignment so that Idle is looked up in the
        // new setup, and a single frame is stepped because the switch must be immediate, with no
        // blend left running.
        controller.Setup = variants[2];
        controller.Play(ZombieAnimation.Idle);
        world.Step(1f / 60f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.False(controller.IsInTransition(0));
        Assert.False(world.Log.HasFaults);
    }

    [Theory]
    [InlineData("Speed")]
    [InlineData("Sprint")]
    [InlineData("IsAware")]
    [InlineData("Attack")]
    [InlineData("AttackType")]
    [InlineData("hitRandom")]
    [InlineData("hitFlag")]
    [InlineData("crowing")]
    [InlineData("FireAttack")]
    [InlineData("FireVariation")]
    public void EveryVariant_HasTheParametersTheZombieSets(string name)
    {
        using var world = new World();
        // Every variant needs the full set, because a variant can be swapped in on a live
        // controller.
        foreach (var setup in ZombieAnimation.CreateVariants())
        {
            var (_, controller) = CharacterRig.Build(world, ZombieSkeleton.Definition, setup);
            Assert.True(controller.HasParameter(name), $"{setup.Name} lacks {name}");
        }
    }
}
