/*
 * Plays levels to their end and checks what the HUD does with the result. In a frame with no
 * outcome yet, zero health is a death and reaching the goal is a win; finishOnce turns false and
 * blocks any later outcome. That same frame stores the result in the preferences file and opens
 * the finish or fail screen. A jingle and the change to the menu scene follow later, and the menu
 * then books the stored frags. The frag counters and the goal are static, so the tests set them
 * directly.
 */
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Hud;

/// <summary>How a level ends on the display: once, death before the win, the outcome stored and saved first, then the menu.</summary>
public sealed class HudOutcomeTests
{
    /// <summary>
    /// Integer division drops the remainder: 25 / 2 = 12 and 7 / 4 = 1. Zero players are treated as
    /// one, which also avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(25, 2, 12)]
    [InlineData(25, 1, 25)]
    [InlineData(25, 0, 25)]
    [InlineData(7, 4, 1)]
    public void TheFragsBooked_AreFragsPerPlayer_AndARoomWithoutPlayersCountsAsOne(int frags, int players, int booked)
    {
        Assert.Equal(booked, HUDProcessing.FragsPerPlayer(frags, players));
    }

    [Fact]
    public void AWin_StoresAndSavesTheFrags_ShowsTheFinish_PlaysAJingle_AndLoadsTheMenuOnce()
    {
        using var rig = new PlayerRig("map1", 0);
        var hud = rig.Hud;
        // Health must be above zero, because a death is decided before a win.
        hud.f_health = 100f;
        var goal = ZSpawner.zombiesGoal;
        HUDProcessing.i_frags_zombies = goal;
        rig.Frames(1);

        Assert.False(hud.finishOnce);
        Assert.True(hud.finishMenu!.ActiveSelf);
        // The result is already in the file while the level's scene is still active.
        Assert.Equal(goal, StoredInFile(rig.Game, StoredKeys.CurrentLocationResult));
        Assert.Equal("map1", rig.World.Scenes.Active.Name);

        // More frags afterwards change nothing: the outcome is handled once.
        HUDProcessing.i_frags_zombies = goal + 5;
        // Runs just past the delay, so the jingle has started but the scene has not changed.
        rig.World.RunFor(HUDProcessing.JingleDelay + 0.1f);
        Assert.Equal(goal, StoredInFile(rig.Game, StoredKeys.CurrentLocationResult));
        Assert.True(hud.audio!.IsPlaying);
        Assert.Contains(hud.audio.Clip, hud.winSounds);

        // Build index 0 is the main menu; up to 360 frames are allowed for getting there.
        rig.Game.Steps.WaitUntil("the main menu", () => rig.World.Scenes.Active.BuildIndex == 0, frames: 60 * 6);
        Assert.False(rig.World.Get<RoomService>().InRoom);

        // The menu books what the display stored.
        rig.Frames(2);
        // The menu adds the result to the total and resets it to 0, so the same frags cannot be
        // booked again on a later visit.
        Assert.Equal(goal, StoredKeys.TotalFrags.Read(rig.Game.Preferences));
        Assert.Equal(0, StoredKeys.CurrentLocationResult.Read(rig.Game.Preferences));
    }

    [Fact]
    public void ADeath_LogsDied_StoresMinusOne_ShowsTheFailScreen_AndLoadsTheMenu()
    {
        using var rig = new PlayerRig("map3", 0);
        var hud = rig.Hud;
        hud.f_health = 40f;
        rig.Frames(5);
        // Low health alone ends nothing: after five frames at 40 the outcome is still open.
        Assert.True(hud.finishOnce);

        hud.f_health = 0f;
        rig.Frames(1);

        Assert.Single(rig.Game.Lines.Messages, m => m == "Died!");
        Assert.Equal(HUDProcessing.DiedResult, StoredInFile(rig.Game, StoredKeys.CurrentLocationResult));
        Assert.True(hud.failMenu!.ActiveSelf);
        Assert.False(hud.finishMenu!.ActiveSelf);
        rig.World.RunFor(HUDProcessing.JingleDelay + 0.1f);
        Assert.Contains(hud.audio!.Clip, hud.failSounds);
        rig.Game.Steps.WaitUntil("the main menu", () => rig.World.Scenes.Active.BuildIndex == 0, frames: 60 * 6);
        // Checked again in the menu, since health stayed at zero for all the frames in between and
        // the death must not be logged for each of them.
        Assert.Single(rig.Game.Lines.Messages, m => m == "Died!");
    }

    [Fact]
    public void DeathAndTheGoalInOneFrame_IsADeath_AndTheWinNeverFollows()
    {
        using var rig = new PlayerRig("map1", 0);
        var hud = rig.Hud;
        hud.f_health = 0f;
        HUDProcessing.i_frags_zombies = ZSpawner.zombiesGoal + 1;
        // Thirty frames give a win every chance to follow the death, as the goal stays exceeded
        // all that time.
        rig.Frames(30);

        Assert.Equal(HUDProcessing.DiedResult, StoredInFile(rig.Game, StoredKeys.CurrentLocationResult));
        Assert.True(hud.failMenu!.ActiveSelf);
        Assert.False(hud.finishMenu!.ActiveSelf);
    }

    [Fact]
    public void FragsPastTheGoal_ShowANegativeFragsLeft_AndWinInTheSameFrame()
    {
        using var rig = new PlayerRig("map1", 0);
        var hud = rig.Hud;
        hud.f_health = 100f;
        HUDProcessing.i_frags_zombies = 3;
        rig.Frames(1);
        Assert.True(hud.finishOnce);

        // A departing player lowers the goal below the frags already counted.
        ZSpawner.zombiesGoal = 1;
        rig.Frames(1);

        // A goal of 1 less 3 frags gives -2, shown as it is and not held at zero. The stored
        // result is the 3 frags, not the goal.
        Assert.Equal("-2", hud.fragsLeft!.Value);
        Assert.False(hud.finishOnce);
        Assert.True(hud.finishMenu!.ActiveSelf);
        Assert.Equal(3, StoredInFile(rig.Game, StoredKeys.CurrentLocationResult));
    }

    [Fact]
    public void TheFragsOfOneLevel_AreGoneInTheNext()
    {
        using var rig = new PlayerRig("map1", 0);
        rig.Hud.f_health = 100f;
        HUDProcessing.i_frags_zombies = 4;
        HUDProcessing.i_frags_players = 1;
        rig.Frames(1);
        Assert.Equal("005", rig.Hud.frags!.Value);

        OfflineLaunch.Start(rig.World, "map2", 0);
        // The new character counts as ready only once its HUD has a canvas; before that its texts
        // cannot be read.
        rig.Game.Steps.WaitUntil("the next level's character", () => rig.Game.Spawn?.LocalPlayer?.GetComponentInChildren<HUDProcessing>() is { hudCanvas: not null }, frames: 300);
        var next = rig.Game.Spawn!.LocalPlayer!.GetComponentInChildren<HUDProcessing>()!;
        rig.Frames(1);

        // Both counters are static and outlive the old HUD, so they must be reset for the new
        // level.
        Assert.Equal((0, 0), (HUDProcessing.i_frags_zombies, HUDProcessing.i_frags_players));
        Assert.Equal("000", next.frags!.Value);
    }

    [Fact]
    public void TheCharactersHealthAndArmour_FeedTheDisplayFromItsStart_AndItsHurtShowsAtOnce()
    {
        using var rig = new PlayerRig("map1", 0);
        var health = rig.Character.GetComponent<AttackHandler>()!;
        var hud = rig.Hud;
        Assert.Equal((100f, 100f), (hud.f_health, hud.f_armor));
        // A full bar is 100 × 3.8 = 380 wide.
        Assert.Equal(("100", 380f), (hud.health!.Value, hud.healthSld!.Rect.Size.X));
        Assert.True(hud.finishOnce);

        // Two pistol bullets (15 each) taken by the full armour.
        var chest = rig.Character.Transform.Position + new System.Numerics.Vector3(0f, 1.2f, 0f);
        for (var i = 0; i < 2; i++)
        {
            health.BulletImpact(chest + new System.Numerics.Vector3(0f, 0f, 5f), chest, rig.Character, 44, System.Numerics.Vector3.UnitZ);
        }

        rig.Frames(1);
        // The armour takes all 30 points and health stays at 100. The armour bar shrinks to 70 ×
        // 3.8 = 266.
        Assert.Equal(("100", "70"), (hud.health.Value, hud.armor!.Value));
        Assert.Equal((380f, 266f), (hud.healthSld.Rect.Size.X, hud.armorSld!.Rect.Size.X));
    }

    [Fact]
    public void TheRestrictedAreaCountdown_ShowsOnTheDisplay_AndItsEndIsADeath()
    {
        using var rig = new PlayerRig("map1", 0);
        var health = rig.Character.GetComponent<AttackHandler>()!;
        var hud = rig.Hud;
        health.EnterDeadzone();
        rig.Frames(1);
        Assert.Equal("RESTRICTED AREA!\n10", hud.deadzoneAlarm!.Value);
        Assert.True(hud.deadzoneAlarm.Entity.ActiveSelf);

        // The countdown starts at 10, and 720 frames leave some room beyond it. The character's
        // health is never set here: the end of the countdown alone must bring the death.
        rig.Game.Steps.WaitUntil("the countdown ends", () => !hud.finishOnce, frames: 60 * 12);
        Assert.Equal("RESTRICTED AREA!\n0", hud.deadzoneAlarm.Value);
        Assert.True(hud.failMenu!.ActiveSelf);
        Assert.Equal(HUDProcessing.DiedResult, StoredInFile(rig.Game, StoredKeys.CurrentLocationResult));
    }

    [Fact]
    public void TheOutcome_IsOnDiskBeforeTheSceneChanges_SoAGameStoppedInBetweenKeepsIt()
    {
        using var rig = new PlayerRig("map1", 0);
        rig.Hud.f_health = 100f;
        var goal = ZSpawner.zombiesGoal;
        HUDProcessing.i_frags_zombies = goal;
        rig.Frames(1);

        // The game stops here (a crash, the window closed): no further frame, no sound, no scene change yet.
        Assert.Equal("map1", rig.World.Scenes.Active.Name);
        // Only one frame has run, so the jingle is still waiting for its delay.
        Assert.False(rig.Hud.audio!.IsPlaying);
        // Nothing is left to save, and the file read by another store already holds the result.
        Assert.False(rig.Game.Preferences.HasUnsavedChanges);
        Assert.Equal(goal, StoredInFile(rig.Game, StoredKeys.CurrentLocationResult));
    }

    [Fact]
    public void AWinWith25FragsInARoomOfTwo_Stores12()
    {
        using var rigs = new ServerRig();
        var (master, _) = rigs.TwoPlayersInALevel("map1");
        var hud = master.Spawn!.LocalPlayer!.GetComponentInChildren<HUDProcessing>()!;
        // The rig runs more than one game in this process, so the values are set with the master's
        // world entered.
        using (master.World.Enter())
        {
            hud.f_health = 100f;
            ZSpawner.zombiesGoal = 25;
            HUDProcessing.i_frags_zombies = 25;
        }

        rigs.Frames(2);

        Assert.False(hud.finishOnce);
        // Each of the two players gets 25 / 2 = 12; the odd frag is dropped.
        Assert.Equal(12, StoredInFile(master, StoredKeys.CurrentLocationResult));
    }

    /// <summary>The value as the preferences file on disk holds it, read by a store of its own.</summary>
    private static int StoredInFile(GameWorld game, IntKey key) =>
        new PreferencesStore(game.Preferences.FilePath, new Log()).GetInt(key.Name, key.Default);
}
