/*
 * Plays levels through a simulated desktop device and checks what the display's windows do to
 * time, the pointer, shooting and the stored preferences. A test builds a PlayerRig, or a
 * ServerRig for two clients, optionally seeding the preference store through a callback before the
 * level runs. It then sends input with Tap or Click, which spend the frames the display needs to
 * react, and reads the windows' active state. Stored reopens the preferences file, so those checks
 * see what was saved and not only what is held in memory.
 */
using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Hud;

/// <summary>The display's windows as a desktop player meets them: objective, help, settings, pause, leaving, and the pointer.</summary>
public sealed class HudWindowsTests
{
    [Fact]
    public void TheObjective_OpensAtOneSecond_WithTheGoal_AtNormalSpeed_AndClosesItselfAtTen()
    {
        using var rig = new PlayerRig("map1", 0);
        var hud = rig.Hud;
        rig.World.RunFor(0.3f);
        Assert.False(hud.startMenu!.ActiveSelf);

        // The limit of 60 frames is about one second, so after the 0.3 s already run the window
        // has to open by roughly 1.3 s.
        rig.Game.Steps.WaitUntil("the objective", () => hud.startMenu.ActiveSelf, frames: 60);
        Assert.Equal(
            Constants.ObjectiveOf("map1_0") + "\n\nExpected number of zombies: ~ " + ZSpawner.zombiesGoal,
            hud.missionObjectives!.Value);
        Assert.Equal(1f, rig.World.Time.TimeScale);

        // With the window open since about second 1, 8.5 s more reaches about 9.5 and it must
        // still show; a further 0.7 s passes 10 and it must be gone.
        rig.World.RunFor(8.5f);
        Assert.True(hud.startMenu.ActiveSelf);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        rig.World.RunFor(0.7f);
        Assert.False(hud.startMenu.ActiveSelf);
    }

    [Fact]
    public void AClickOnTheObjective_ClosesIt()
    {
        using var rig = new PlayerRig("map1", 0);
        var hud = rig.Hud;
        rig.Game.Steps.WaitUntil("the objective", () => hud.startMenu!.ActiveSelf, frames: 90);

        // The click goes to the window's own position on the screen, so it tests the window and
        // not a separate close button.
        Click(rig, hud.startMenu!.GetComponent<Platform.Ui.UiRect>()!.ScreenPosition);

        Assert.False(hud.startMenu.ActiveSelf);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void EscapeTwice_PausesAlone_ThenReturnsTheTimeScaleToExactlyOne()
    {
        using var rig = new PlayerRig("map1", 0);
        var hud = rig.Hud;
        Tap(rig, Key.Escape);
        Assert.True(hud.pause && hud.pauseMenu!.ActiveSelf);
        Assert.Equal(HUDProcessing.PausedTimeScale, rig.World.Time.TimeScale);
        // RunFor's second is not measured in game time here: the game clock may advance by less
        // than a thousandth of a second meanwhile, which leaves room for a paused scale slightly
        // above zero.
        var before = rig.World.Time.GameTime;
        rig.World.RunFor(1f);
        Assert.True(rig.World.Time.GameTime - before < 0.001f);

        Tap(rig, Key.Escape);
        Assert.False(hud.pause || hud.pauseMenu!.ActiveSelf);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void TheObjective_OpeningOrClosingWhilePaused_LeavesTimeStopped()
    {
        using var rig = new PlayerRig("map1", 0);
        var hud = rig.Hud;
        Tap(rig, Key.Escape);
        // The window is opened and closed by direct calls, so the test does not depend on its
        // timer while time is stopped. Both calls must leave the scale alone, because only the
        // second Escape may restore it to 1.
        hud.ShowObjective();
        Assert.Equal(HUDProcessing.PausedTimeScale, rig.World.Time.TimeScale);
        hud.CloseObjectives();
        Assert.Equal(HUDProcessing.PausedTimeScale, rig.World.Time.TimeScale);

        Tap(rig, Key.Escape);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void PausingInAnOnlineRoom_ShowsTheWindow_ButTheGameRunsOnForEveryone()
    {
        using var rigs = new ServerRig();
        var (master, guest) = rigs.TwoPlayersInALevel("map1");
        var hud = master.Spawn!.LocalPlayer!.GetComponentInChildren<HUDProcessing>()!;
        // Press and release are spelled out because Tap takes a PlayerRig. Two frames follow each,
        // run through the shared rig so that both clients advance.
        master.Device.Press(Key.Escape);
        rigs.Frames(2);
        master.Device.Release(Key.Escape);
        rigs.Frames(2);

        Assert.True(hud.pauseMenu!.ActiveSelf);
        Assert.Equal(1f, master.World.Time.TimeScale);
        // Thirty frames are about half a second, so growth above 0.4 s shows the clock running at
        // full speed with a little margin.
        var before = master.World.Time.GameTime;
        rigs.Frames(30);
        Assert.True(master.World.Time.GameTime - before > 0.4f);
        Assert.Equal(1f, guest.World.Time.TimeScale);
    }

    [Fact]
    public void TheHelp_OpensOnTheFirstLaunchOnly_AndF1TogglesIt()
    {
        // A stored 0 marks a first launch: the help opens by itself and the key becomes 1. The
        // later rig gets no such seed and starts with the help closed.
        using (var first = new PlayerRig("map1", 0, store => StoredKeys.FirstTimeLaunch.Write(store, 0)))
        {
            Assert.True(first.Hud.helpMenu!.ActiveSelf);
            // The fallback of 0 makes a key that was never saved fail the check.
            Assert.Equal(1, new PreferencesStore(first.Game.Preferences.FilePath, new Log()).GetInt(StoredKeys.FirstTimeLaunch.Name, 0));
            Tap(first, Key.F1);
            Assert.False(first.Hud.helpMenu.ActiveSelf);
        }

        using var later = new PlayerRig("map1", 0);
        Assert.False(later.Hud.helpMenu!.ActiveSelf);
        Tap(later, Key.F1);
        Assert.True(later.Hud.helpMenu.ActiveSelf);
        Click(later, later.Hud.helpMenu.Find("CloseHelp")!.GetComponent<Platform.Ui.UiRect>()!.ScreenPosition);
        Assert.False(later.Hud.helpMenu.ActiveSelf);
    }

    [Fact]
    public void TheSettings_ShowTheStoredLook_ChangeTheLookSpeedAtOnce_AndTheDefaultsRestoreIt()
    {
        using var rig = new PlayerRig("map1", 1, store =>
        {
            // Only two of the three look settings are seeded, so the 2 expected for the vertical
            // speed is the default. The inversion is stored as a number: 1 for on, -1 for off.
            StoredKeys.SensX.Write(store, 3.5f);
            StoredKeys.InvertY.Write(store, 1f);
        });
        var hud = rig.Hud;
        Tap(rig, Key.F2);
        Assert.True(hud.settingsMenu!.ActiveSelf);
        Assert.Equal((3.5f, 2f, true), (hud.sensX!.Value, hud.sensY!.Value, hud.invertY!.IsOn));
        Assert.True(GunShootingBase.forbidShoot);

        // No frame runs between these changes and the checks, so each control must pass its value
        // to the movement and to the file as it is set.
        hud.sensX.Value = 5f;
        hud.invertY.IsOn = false;
        Assert.Equal(5f, rig.Movement.sensitivityX);
        Assert.Equal(-1f, rig.Movement.invertY);
        Assert.Equal(5f, Stored(rig).GetFloat(StoredKeys.SensX.Name, 0f));

        // The look turns by the new speed: five degrees per unit of "Mouse X".
        Tap(rig, Key.F2);
        Assert.False(hud.settingsMenu.ActiveSelf || GunShootingBase.forbidShoot);
        var yaw = rig.Movement.rotationX;
        // Ten pixels count as one unit, so at speed 5 the yaw grows by 5 degrees; the seeded 3.5
        // would give 3.5 and fail. The settings had to be closed first, because an open window
        // keeps the mouse from turning the look.
        rig.Device.MovePointerBy(new Vector2(10f, 0f));
        rig.Frames(1);
        Assert.Equal(yaw + 5f, rig.Movement.rotationX, 0.01f);

        Tap(rig, Key.F2);
        hud.setDefaultSettings();
        Assert.Equal((2f, 2f, false), (hud.sensX.Value, hud.sensY.Value, hud.invertY.IsOn));
        var stored = Stored(rig);
        // The key names are written out here, so renaming a stored key fails the test even where
        // StoredKeys is used consistently. The fallback of 0 differs from all three expected
        // values.
        Assert.Equal((2f, 2f, -1f), (stored.GetFloat("SensX", 0f), stored.GetFloat("SensY", 0f), stored.GetFloat("InvertY", 0f)));
        Assert.Equal(2f, rig.Movement.sensitivityX);
    }

    [Fact]
    public void F2_ClosesTheObjectiveAndTheHelp_AndOpensTheSettings()
    {
        // Seeding a first launch makes the help open by itself, so F2 has two windows to close
        // once the objective has appeared.
        using var rig = new PlayerRig("map1", 0, store => StoredKeys.FirstTimeLaunch.Write(store, 0));
        var hud = rig.Hud;
        rig.Game.Steps.WaitUntil("the objective", () => hud.startMenu!.ActiveSelf, frames: 90);
        Tap(rig, Key.F2);

        Assert.False(hud.startMenu!.ActiveSelf || hud.helpMenu!.ActiveSelf);
        Assert.True(hud.settingsMenu!.ActiveSelf);
    }

    [Fact]
    public void BehindTheShoulder_ThePointerIsFreeWhileAWindowIsOpen_AndTheMouseDoesNotTurnTheLook()
    {
        // Sector 1 of this map starts behind the shoulder, the view in which the pointer is locked
        // during play.
        using var rig = new PlayerRig("map1", 1);
        Assert.Equal(CamType.tps, rig.Movement.camType);
        Assert.True(rig.Device.PointerLocked);

        Tap(rig, Key.Escape);
        Assert.True(!rig.Device.PointerLocked && rig.Device.PointerVisible);
        var yaw = rig.Movement.rotationX;
        rig.Device.MovePointerBy(new Vector2(40f, 0f));
        rig.Frames(2);
        Assert.Equal(yaw, rig.Movement.rotationX);

        Tap(rig, Key.Escape);
        Assert.True(rig.Device.PointerLocked && !rig.Device.PointerVisible);
    }

    [Fact]
    public void ThePhonePads_AreHiddenOnTheDesktop_UntilTheSettingsShowThem_AndStayAsStored()
    {
        using (var rig = new PlayerRig("map1", 0))
        {
            var pads = rig.Character.Find(OnScreenControls.EntityName)!;
            Assert.False(pads.ActiveSelf);
            Assert.Equal(HudLayout.GaugesInCorner, rig.Hud.mobGauges!.AnchoredPosition);

            Tap(rig, Key.F2);
            // Setting the toggle must show the pads, move the gauges beside them and save the
            // choice without a frame in between.
            rig.Hud.touchControls!.IsOn = true;
            Assert.True(pads.ActiveSelf);
            Assert.Equal(HudLayout.GaugesBesidePads, rig.Hud.mobGauges.AnchoredPosition);
            Assert.Equal(1, Stored(rig).GetInt(StoredKeys.ShowTouchControls.Name, 0));
        }

        // This rig is seeded with its own stored 1, so it tests that the choice is read at the
        // start of a level.
        using var next = new PlayerRig("map1", 0, store => StoredKeys.ShowTouchControls.Write(store, 1));
        Assert.True(next.Character.Find(OnScreenControls.EntityName)!.ActiveSelf);
    }

    [Fact]
    public void Backspace_LeavesTheLevelWithoutAResult_AndReturnsToTheMenu()
    {
        // The seeded 9 must be overwritten by the 0 of a departure without a result. The fallback
        // of -5 below tells a missing key from a stored 0.
        using var rig = new PlayerRig("map1", 0, store => StoredKeys.CurrentLocationResult.Write(store, 9));
        Tap(rig, Key.Backspace);

        Assert.Equal(0, Stored(rig).GetInt(StoredKeys.CurrentLocationResult.Name, -5));
        rig.Game.Steps.WaitUntil("the main menu", () => rig.World.Scenes.Active.BuildIndex == 0, frames: 60 * 4);
        Assert.False(rig.World.Get<RoomService>().InRoom);
    }

    [Fact]
    public void Backspace_AfterAWin_KeepsTheStoredOutcome_AndGoesToTheMenuAtOnce()
    {
        using var rig = new PlayerRig("map1", 0);
        // Raising the kill count to the goal wins the level; the display notices on the next
        // frame, which must run before Backspace is pressed.
        HUDProcessing.i_frags_zombies = ZSpawner.zombiesGoal;
        rig.Frames(1);
        Assert.False(rig.Hud.finishOnce);

        var goal = ZSpawner.zombiesGoal;
        Tap(rig, Key.Backspace);
        // Ten frames are allowed here against 240 for leaving without a win, which is what makes
        // the return count as immediate.
        rig.Game.Steps.WaitUntil("the main menu", () => rig.World.Scenes.Active.BuildIndex == 0, frames: 10);

        // The menu booked the win, not a departure without a result.
        rig.Frames(2);
        Assert.Equal(goal, Stored(rig).GetInt(StoredKeys.TotalFrags.Name, 0));
    }

    [Fact]
    public void TheRestrictedAreaAlarm_CountsDownWithItsSiren_AndGivesWayToNothingWhenLeft()
    {
        using var rig = new PlayerRig("map1", 0);
        var hud = rig.Hud;
        hud.SetProximityAlarm(true);
        Assert.True(hud.proximityAlarm!.Entity.ActiveSelf);

        // Two calls in a row stand for two ticks of the countdown: the text must follow the latest
        // number, and the nearness warning must yield to this alarm.
        hud.SetDeadzoneAlarm(true, 10);
        hud.SetDeadzoneAlarm(true, 9);
        Assert.True(hud.deadzoneAlarm!.Entity.ActiveSelf);
        Assert.Equal("RESTRICTED AREA!\n9", hud.deadzoneAlarm.Value);
        Assert.False(hud.proximityAlarm.Entity.ActiveSelf);
        Assert.Equal(hud.deadzoneSound, hud.audio!.Clip);
        Assert.True(hud.audio.IsPlaying);

        hud.SetDeadzoneAlarm(false, 10);
        Assert.False(hud.deadzoneAlarm.Entity.ActiveSelf);
        Assert.False(hud.audio.IsPlaying);
    }

    /// <summary>
    /// The scale is the window size over 1280 by 720. For 1920 by 1080 it is 1.5, so the 480 by 380
    /// pause window measures 720 by 570 pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1440, 2f)]
    public void TheWindows_ScaleWithTheWindowSize(int width, int height, float scale)
    {
        using var rig = new PlayerRig("map1", 0);
        rig.Device.SetScreen(width, height);
        Tap(rig, Key.Escape);

        var (_, size) = rig.Hud.pauseMenu!.GetComponent<Platform.Ui.UiRect>()!.ScreenBounds();
        Assert.Equal(new Vector2(480f, 380f) * scale, size);
    }

    [Fact]
    public void OnlyTheLocalHumansCharacter_RunsADisplay()
    {
        using var rigs = new ServerRig();
        var (master, guest) = rigs.TwoPlayersInALevel("map1");
        rigs.Frames(5);
        foreach (var game in new[] { master, guest })
        {
            // Each client holds both characters, and each character carries a display. Inactive
            // ones are included in the search, so the test can count two and then demand that
            // exactly one runs, directly under the local player.
            var displays = game.World.Scenes.Active.FindAllWithTag("Player")
                .Select(c => c.GetComponentInChildren<HUDProcessing>(includeInactive: true)!)
                .ToList();
            Assert.Equal(2, displays.Count);
            var running = Assert.Single(displays, d => d.IsActiveAndEnabled);
            Assert.Same(game.Spawn!.LocalPlayer, running.Entity.Parent);
            Assert.NotNull(running.hudCanvas);
        }
    }

    private static PreferencesStore Stored(PlayerRig rig) => new(rig.Game.Preferences.FilePath, new Log());

    /// <summary>A key pressed for a frame and let go for the next.</summary>
    private static void Tap(PlayerRig rig, Key key)
    {
        rig.Hold(key, 1);
        // The extra frame lets the release be seen, so a second Tap of the same key counts as a
        // new press.
        rig.Frames(1);
    }

    /// <summary>
    /// Moves, presses and releases with a frame after each step, so the interface sees the pointer
    /// over its target before the button goes down, and sees down and up as separate events.
    /// </summary>
    private static void Click(PlayerRig rig, Vector2 screen)
    {
        rig.Device.MovePointerTo(screen);
        rig.Frames(1);
        rig.Device.SetPointerButton(PointerButton.Left, true);
        rig.Frames(1);
        rig.Device.SetPointerButton(PointerButton.Left, false);
        rig.Frames(1);
    }
}
