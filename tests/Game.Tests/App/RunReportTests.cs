/*
 * Brings a level in a PlayerRig to a known state with bullet hits and the static frag counter,
 * steps it so that the game reacts, and then reads RunReport. LevelEnding is null while the level
 * runs and gives the outcome once it is won or lost, whereas Of is told the outcome and adds the
 * figures. The counter is set after the rig is built and before the frame that has to notice it.
 */
using System.Numerics;
using Sectorfall.App;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;

namespace Sectorfall.Game.Tests.App;

/// <summary>What the report reads off a level being played, and how it learns that the level was won or lost.</summary>
public sealed class RunReportTests
{
    [Fact]
    public void WhileALevelIsPlayed_TheReportCarriesTheFragsHealthArmourAndRoundsOfTheLocalCharacter()
    {
        using var rig = new PlayerRig("map1", 0);
        rig.Frames(5);
        var weapons = rig.Character.GetComponent<WeaponManager>()!;
        var gun = weapons.weapons[weapons.ClassInHand].GetComponent<GunShootingBase>()!;
        var chest = rig.Position + new Vector3(0f, 1.2f, 0f);
        rig.Character.GetComponent<AttackHandler>()!.BulletImpact(chest + new Vector3(0f, 0f, 5f), chest, rig.Character, 44, Vector3.UnitZ);
        HUDProcessing.i_frags_zombies = 2;
        rig.Frames(1);

        var report = RunReport.Of(rig.World, seed: 1, frames: 1, RunOutcome.Running, new FrameTimes());

        Assert.Null(RunReport.LevelEnding(rig.World));
        Assert.Equal(2, (int)report["frags"]!);
        Assert.Equal(2, (int)report["zombiesKilled"]!);
        Assert.Equal(ZSpawner.zombiesGoal, (int)report["fragsGoal"]!);
        // A pistol bullet (15) on full armour: the armour takes it.
        Assert.Equal((100.0, 85.0), ((double)report["health"]!, (double)report["armor"]!));
        // Spare rounds are whole cartridges times their size, so 3 cartridges of 12 would give 36;
        // the rounds in the gun are reported apart.
        Assert.Equal((gun.currentAmmo, gun.cartridges * gun.ammoInCartidge), ((int)report["ammo"]!["magazine"]!, (int)report["ammo"]!["spare"]!));
        // Guards the comparison above against passing with an empty magazine.
        Assert.True(gun.currentAmmo > 0);
    }

    [Fact]
    public void AWonLevel_IsTheRunsEnding_OnceItsOutcomeIsStored()
    {
        using var rig = new PlayerRig("map1", 0);
        // The counter is set to exactly the goal, so reaching it is enough to win. The one frame
        // after it gives the game time to store the outcome.
        HUDProcessing.i_frags_zombies = ZSpawner.zombiesGoal;
        rig.Frames(1);

        Assert.Equal(RunOutcome.Won, RunReport.LevelEnding(rig.World));
    }

    [Fact]
    public void ADeath_IsTheRunsEnding_AndTheReportShowsNoHealthLeft()
    {
        using var rig = new PlayerRig("map1", 0);
        var chest = rig.Position + new Vector3(0f, 1.2f, 0f);
        // The first takes the full armour, the second the health.
        var health = rig.Character.GetComponent<AttackHandler>()!;
        for (var i = 0; i < 2; i++)
        {
            health.BulletImpact(chest + new Vector3(0f, 0f, 5f), chest, rig.Character, 1000, Vector3.UnitZ);
        }

        // The hits alone are not the ending; the game needs frames to act on the death before
        // LevelEnding is asked.
        rig.Frames(2);

        Assert.Equal(RunOutcome.Died, RunReport.LevelEnding(rig.World));
        // The outcome is passed in, so this checks only how it is written, while the line above
        // checks that the death was noticed.
        var report = RunReport.Of(rig.World, seed: 1, frames: 2, RunOutcome.Died, new FrameTimes());
        Assert.Equal("died", (string)report["outcome"]!);
        Assert.Equal(0.0, (double)report["health"]!);
    }
}
