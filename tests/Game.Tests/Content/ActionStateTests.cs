/*
 * The player's and the zombie's animation set-ups run here in a bare World, without the game code
 * that normally drives them. CharacterRig.Build supplies the body and its controller, a test sets
 * parameters or plays a state, and RunFor or Step lets time pass before the state or the bones are
 * read. The waits are matched to the lengths of clips and transitions, so retiming an animation
 * can call for new numbers here.
 */
using System.Numerics;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Player;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.Content;

public class ActionStateTests
{
    [Theory]
    [InlineData("Attack", "bool", 0, "Attack")]
    [InlineData("hitFlag", "trigger", 0, "HitFrontal")]
    [InlineData("FireAttack", "trigger", 0, "Burning")]
    [InlineData("crowing", "bool", 0, "Crawl")]
    [InlineData("IsDead", "bool", 1, "Death")]
    [InlineData("IsMelee", "trigger", 1, "Kick")]
    [InlineData("IsGrenade", "bool", 1, "Throw")]
    public void Parameter_StartsItsActionState(string parameter, string kind, int player, string state)
    {
        using var world = new World();
        // The row picks the rig: 1 builds the humanoid with the player's set-up, anything else a
        // zombie with the second animation variant.
        var (_, controller) = player == 1
            ? CharacterRig.Build(world, HumanoidSkeleton.Definition, PlayerAnimation.Create())
            : CharacterRig.Build(world, ZombieSkeleton.Definition, ZombieAnimation.CreateVariants()[1]);
        // The controller settles into its starting state first, so the change seen later comes
        // from the parameter.
        world.RunFor(0.3f);
        if (kind == "trigger")
        {
            controller.SetTrigger(parameter);
        }
        else
        {
            controller.SetBool(parameter, true);
        }

        // The wait has to outlast the transition yet end before a short action is over. The kick,
        // for one, is back in locomotion within 80 frames, about 1.3 s.
        world.RunFor(0.45f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName(state), controller.GetCurrentStateInfo(0).ShortName);
    }

    [Theory]
    [InlineData("IsHit1", 1, "Hit")]
    [InlineData("IsShoot", 2, "Rifle_ShootLoop_Additive")]
    [InlineData("IsReload", 3, "Rifle_Reload_2")]
    public void PlayerFlag_PlaysItsLayerStateAndTheLayerEmptiesAfter(string flag, int layer, string state)
    {
        using var world = new World();
        var (_, controller) = CharacterRig.Build(world, HumanoidSkeleton.Definition, PlayerAnimation.Create());
        // The resting state is noted, not named, because the rows test different layers and each
        // is compared with its own.
        var before = controller.GetCurrentStateInfo(layer).ShortName;
        controller.SetBool(flag, true);
        world.RunFor(0.3f);
        Assert.True(controller.GetCurrentStateInfo(layer).IsName(state));
        controller.SetBool(flag, false);
        world.RunFor(0.3f);
        Assert.Equal(before, controller.GetCurrentStateInfo(layer).ShortName);
    }

    [Fact]
    public void Death_EndsLyingOnTheBack()
    {
        using var world = new World();
        var (body, controller) = CharacterRig.Build(world, HumanoidSkeleton.Definition, PlayerAnimation.Create());
        controller.SetBool(PlayerParameters.IsDead, true);
        // With layer 1 at zero weight, that layer's pose cannot alter the fall.
        controller.SetLayerWeight(1, 0f);
        world.RunFor(2.5f);
        var hips = body.FindDeep("Hips")!.Transform;
        Assert.InRange(hips.Position.Y, 0.05f, 0.3f);
        // A small Up.Y means that the trunk lies level, and a Forward.Y near 1 that the chest
        // faces the sky. A body lying on its face would have a Forward.Y near -1.
        Assert.True(hips.Up.Y < 0.2f && hips.Forward.Y > 0.8f, $"not on the back: up {hips.Up}, forward {hips.Forward}");
    }

    [Fact]
    public void Kick_PutsTheRightFootOutInFront()
    {
        using var world = new World();
        var (body, controller) = CharacterRig.Build(world, HumanoidSkeleton.Definition, PlayerAnimation.Create());
        world.RunFor(0.2f);
        controller.SetTrigger(PlayerParameters.IsMelee);
        // The foot is out in front for only part of the kick, so the largest reach over 80 frames
        // is kept. It is measured along Z in the body's own space, so movement of the body itself
        // does not count.
        var furthest = 0f;
        for (var frame = 0; frame < 80; frame++)
        {
            world.Step(1f / 60f);
            furthest = MathF.Max(furthest, body.Transform.InverseTransformPoint(CharacterRig.At(body, "RightFoot")).Z);
        }

        Assert.True(furthest > 0.5f, $"foot only {furthest} m out");
        Assert.True(controller.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion));
    }

    [Theory]
    [InlineData(ZombieParameters.HitFlag)]
    [InlineData(ZombieParameters.Crowing)]
    public void Burning_IsNotCutShortByAHit_NorByALostLeg(string parameter)
    {
        using var world = new World();
        var (_, controller) = CharacterRig.Build(world, ZombieSkeleton.Definition, ZombieAnimation.CreateVariants()[0]);
        controller.SetTrigger(ZombieParameters.FireAttack);
        // Burning gets half a second to take hold before the other parameter arrives, and must
        // still be playing half a second after it.
        world.RunFor(0.5f);
        controller.SetTrigger(parameter);
        world.RunFor(0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName(ZombieAnimation.Burning));
    }

    [Fact]
    public void ACrawlerSetOnFire_BurnsToTheEnd_AndTheControllerStops()
    {
        using var world = new World();
        var (_, controller) = CharacterRig.Build(world, ZombieSkeleton.Definition, ZombieAnimation.CreateVariants()[2]);
        controller.SetBool(ZombieParameters.Crowing, true);
        world.RunFor(0.5f);
        controller.SetTrigger(ZombieParameters.FireAttack);
        world.RunFor(1f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName(ZombieAnimation.Burning));

        // Fire was set 1 s earlier, so the controller must still be enabled 9 s after it and be
        // disabled, with speed 0, at 12 s. The burning therefore has to end between those two
        // times.
        world.RunFor(8f);
        Assert.True(controller.Enabled, "the burning lasts longer than a burst takes");
        world.RunFor(3f);
        Assert.False(controller.Enabled);
        Assert.Equal(0f, controller.Speed);
    }

    [Fact]
    public void Crawl_StaysLowAndCreepsForward()
    {
        using var world = new World();
        var (body, controller) = CharacterRig.Build(world, ZombieSkeleton.Definition, ZombieAnimation.CreateVariants()[0]);
        controller.SetBool(ZombieParameters.Crowing, true);
        world.RunFor(0.5f);
        // The start is taken after half a second, so the change into the crawl is not measured.
        // Covering 0.6 to 0.8 m in 3.2 s means roughly 0.19 to 0.25 m a second.
        var start = body.Transform.Position;
        world.RunFor(3.2f);
        Assert.True(CharacterRig.At(body, ZombieSkeleton.Hips).Y < 0.35f);
        Assert.InRange(Vector3.Distance(start, body.Transform.Position), 0.6f, 0.8f);
    }

    [Fact]
    public void GetUpFront_EndsStanding()
    {
        using var world = new World();
        var (body, controller) = CharacterRig.Build(world, ZombieSkeleton.Definition, ZombieAnimation.CreateVariants()[0]);
        controller.Play(ZombieAnimation.GetupFront);
        // One step applies the first pose. The low hips prove that the zombie starts on the
        // ground, without which the raised head at the end would show nothing.
        world.Step(1f / 60f);
        Assert.True(CharacterRig.At(body, ZombieSkeleton.Hips).Y < 0.3f);
        world.RunFor(2.2f);
        Assert.True(CharacterRig.At(body, ZombieSkeleton.Head).Y > 1.4f);
    }
}
