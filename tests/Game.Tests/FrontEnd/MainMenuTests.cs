/*
 * Checks the main menu apart from its level and room screens: booking a finished level, guarding
 * the preference store, god mode, skins, settings, keyboard control and quitting. Much of this
 * work happens when a menu or game opens, so tests write the store first and then call Reopen or
 * start a second game on the same profile. Other tests act through clicks, key presses and elapsed
 * game time. Results are checked in the store, in the menu's texts and in the log.
 */
using Sectorfall.Game.FrontEnd;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Game.Tests.FrontEnd;

public sealed class MainMenuTests : IDisposable
{
    private readonly GameWorld game = new();
    private readonly MenuHands hands;

    public MainMenuTests()
    {
        hands = new MenuHands(game);
    }

    private PreferencesStore Store => game.Preferences;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The 12 frags of the finished level are added to both totals, 3 + 12 = 15 and 40 + 12 = 52,
    /// and put in the list at the sector's index. Missing entries are filled with zeros up to the
    /// location's number of sectors, so 0;0 for map2 with sector 2 becomes 0;0;12 and an empty
    /// tutorial list becomes 0;12.
    /// </summary>
    [Theory]
    [InlineData("map1", 1, "5;0;0", "5;12;0")]
    [InlineData("map1", 0, "3;4;0", "12;4;0")]
    [InlineData("map_tutor", 1, "", "0;12")]
    [InlineData("map_survive", 0, "", "12")]
    [InlineData("map2", 2, "0;0", "0;0;12")]
    public void AWonLevel_IsBookedOnce_IntoTheTotalsAndTheLocationsResults(string location, int sector, string before, string after)
    {
        StoredKeys.TotalFrags.Write(Store, 3);
        StoredKeys.TotalFunds.Write(Store, 40);
        StoredKeys.ResultOf(location).Write(Store, before);
        Constants.StoreCurrentLevel(Store, location, sector);
        // A result above zero marks a won level that is still waiting to be booked; the next menu
        // to open takes it.
        StoredKeys.CurrentLocationResult.Write(Store, 12);

        var menu = hands.Reopen();

        Assert.Equal(after, StoredKeys.ResultOf(location).Read(Store));
        Assert.Equal((15, 52, 0), (StoredKeys.TotalFrags.Read(Store), StoredKeys.TotalFunds.Read(Store), StoredKeys.CurrentLocationResult.Read(Store)));
        Assert.Contains($"Level passed: {after} mapName: result_{location}", game.Lines.Messages);
        Assert.Equal("Total frags: 15", menu.totalFrags!.Value);
        Assert.Equal("Available funds:  52 z", menu.totalFunds!.Value);

        // Booking set the pending result back to 0, so opening the menu again finds nothing to
        // add. Without that reset the totals would grow on each return to the menu.
        hands.Reopen();
        Assert.Equal((15, 52), (StoredKeys.TotalFrags.Read(Store), StoredKeys.TotalFunds.Read(Store)));
        Assert.Equal(after, StoredKeys.ResultOf(location).Read(Store));
    }

    /// <summary>
    /// A result of -1 must not be subtracted from the totals, and it is still cleared to 0 so that
    /// it does not stay pending.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void ALostOrLeftLevel_BooksNothing(int result)
    {
        StoredKeys.ResultOf("map1").Write(Store, "5;0;0");
        Constants.StoreCurrentLevel(Store, "map1", 1);
        StoredKeys.CurrentLocationResult.Write(Store, result);

        hands.Reopen();

        Assert.Equal("5;0;0", StoredKeys.ResultOf("map1").Read(Store));
        Assert.Equal((0, 0, 0), (StoredKeys.TotalFrags.Read(Store), StoredKeys.TotalFunds.Read(Store), StoredKeys.CurrentLocationResult.Read(Store)));
    }

    [Fact]
    public void AStoreOfAnotherFormat_IsWiped_AfterACopyOfItsFileIsKept()
    {
        // The current format is 1004, so 1003 makes the next start on this profile treat the store
        // as foreign.
        StoredKeys.Version.Write(Store, 1003);
        StoredKeys.TotalFunds.Write(Store, 900);

        using var second = game.SecondGameOnThisProfile();

        var preferences = second.Preferences;
        Assert.Equal((1004, 0), (StoredKeys.Version.Read(preferences), StoredKeys.TotalFunds.Read(preferences)));
        Assert.Equal(1f, StoredKeys.ResolGain.Read(preferences));
        Assert.Contains("Settings flushed. Native res: 1280x720", second.Lines.Messages);
        // The old format number is part of the copy's name, and the copy opens as an ordinary
        // store that still holds the old version and funds.
        var copy = preferences.FilePath + ".format-1003-1";
        var kept = new PreferencesStore(copy, new Log());
        Assert.Equal((1003, 900), (StoredKeys.Version.Read(kept), StoredKeys.TotalFunds.Read(kept)));
    }

    [Fact]
    public void AStoreOfTheFormat_IsKept()
    {
        StoredKeys.TotalFunds.Write(Store, 900);

        // Just the funds were written by the test, so the version is whatever the first game left,
        // and the second start has to accept it.
        using var second = game.SecondGameOnThisProfile();

        Assert.Equal(900, StoredKeys.TotalFunds.Read(second.Preferences));
        Assert.False(File.Exists(second.Preferences.FilePath + ".format-1004-1"));
    }

    [Fact]
    public void TheFlushChord_WipesTheStore_AfterKeepingACopy()
    {
        StoredKeys.TotalFunds.Write(Store, 700);
        foreach (var key in new[] { Platform.Input.Key.K, Platform.Input.Key.J, Platform.Input.Key.Q, Platform.Input.Key.F4 })
        {
            // The keys are pressed and not released, so all four are down together while the world
            // runs.
            game.Device.Press(key);
        }

        game.World.RunFor(MainMenu.GodWatchSeconds + 0.1f);

        Assert.Equal(0, StoredKeys.TotalFunds.Read(Store));
        Assert.Contains("Flush local stat", game.Lines.Messages);
        Assert.Equal(700, StoredKeys.TotalFunds.Read(new PreferencesStore(Store.FilePath + ".flushed-1", new Log())));
    }

    /// <summary>
    /// The count has to exceed the threshold: exactly GodTapThreshold taps leave god mode off, one
    /// more turns it on.
    /// </summary>
    [Theory]
    [InlineData(MainMenu.GodTapThreshold, false)]
    [InlineData(MainMenu.GodTapThreshold + 1, true)]
    public void GodMode_TurnsOn_ByEnoughTapsOnTheHiddenControlWithinTheWatch(int taps, bool on)
    {
        // Running just past the end of one watch puts the taps at the start of the next, so they
        // are counted together. The run after the loop then carries the game past the end of that
        // watch, where the count is judged and logged.
        game.World.RunFor(MainMenu.GodWatchSeconds + 0.05f);
        for (var i = 0; i < taps; i++)
        {
            hands.Click("GodControl");
        }

        game.World.RunFor(MainMenu.GodWatchSeconds);

        Assert.Equal(on, MainMenu.godMode);
        Assert.Equal(on ? 1 : 0, StoredKeys.GodMode.Read(Store));
        Assert.Equal(on ? "GOD mode ON" : "v" + GameRelease.Version, hands.Menu.Version!.Value);
        Assert.Contains($"GodCounter: {taps}", game.Lines.Messages);

        hands.Reopen();
        Assert.Equal(on, MainMenu.godMode);
    }

    /// <summary>
    /// Skins are stored as 0 to 9 and shown as 1 to 10. From 0 a step back gives 9, two steps
    /// forward give 0 and then 1, and the stored 1 is shown as Skin 2 of 10.
    /// </summary>
    [Fact]
    public void Skins_StepWithWrapAround_AndPersist()
    {
        hands.Click("Main SETTINGS");
        hands.Click("SkinMinus");
        Assert.Equal(9, StoredKeys.PlayerSkin.Read(Store));
        hands.Click("SkinPlus");
        hands.Click("SkinPlus");
        Assert.Equal(1, StoredKeys.PlayerSkin.Read(Store));

        var menu = hands.Reopen();

        Assert.Equal("Skin 2 of 10", menu.skinText!.Value);
        hands.Click("Main SETTINGS");
        hands.Click("SkinMinus");
        Assert.Equal(0, StoredKeys.PlayerSkin.Read(Store));
    }

    [Theory]
    [InlineData(1f, 0, "resolGain = 1f")]
    [InlineData(0.75f, 1, "resolGain = 0.75f")]
    [InlineData(0.5f, 2, "resolGain = 0.5f")]
    public void TheSettingsWindow_ShowsTheStoredGain_AndStoresChanges(float gain, int toggle, string line)
    {
        StoredKeys.ResolGain.Write(Store, gain);
        var menu = hands.Reopen();

        hands.Click("Main SETTINGS");

        Assert.Equal(toggle, Array.FindIndex(menu.resolSettings, t => t.IsOn));
        Assert.Contains(line, game.Lines.Messages);
        // Filling the window from the store must not count as a change, so the restart button
        // stays hidden until a toggle is clicked.
        Assert.False(menu.restartButton!.ActiveSelf);

        // Picks a gain that differs from the stored one, so that the click really changes
        // something: 0.5 goes to 1, the other two go to 0.5.
        var other = gain == 0.5f ? "1" : "0.5";
        hands.Click(hands.Find<Platform.Ui.Toggle>("Gain " + other));
        hands.Click(hands.Find<Platform.Ui.Toggle>("Shadows"));
        hands.Click(hands.Find<Platform.Ui.Toggle>("FullScreen"));

        Assert.Equal(float.Parse(other, System.Globalization.CultureInfo.InvariantCulture), StoredKeys.ResolGain.Read(Store));
        Assert.True(menu.restartButton.ActiveSelf);
        // The frame rate setting was not clicked and must still be 0, which shows that each toggle
        // writes to its own key.
        Assert.Equal((1, 0, 1), (StoredKeys.RTShadows.Read(Store), StoredKeys.ShowFps.Read(Store), StoredKeys.FullScreen.Read(Store)));
    }

    [Fact]
    public void F11_SwitchesTheStoredFullScreen()
    {
        game.Device.Press(Platform.Input.Key.F11);
        game.World.Step(1f / 60);
        // F11 has to be up again before the second shortcut, so that Alt with Enter alone accounts
        // for the switch back from 1 to 0.
        game.Device.Release(Platform.Input.Key.F11);
        game.World.Step(1f / 60);
        Assert.Equal(1, StoredKeys.FullScreen.Read(Store));

        game.Device.Press(Platform.Input.Key.LeftAlt);
        game.Device.Press(Platform.Input.Key.Enter);
        game.World.Step(1f / 60);
        Assert.Equal(0, StoredKeys.FullScreen.Read(Store));
    }

    /// <summary>
    /// One press of Down reaches the solo play button, as the opened level list and the offline
    /// mode show. Each key gets its own step, so the focus has moved before Enter acts on it.
    /// </summary>
    [Fact]
    public void TheKeyboard_MovesTheFocusOverTheButtons_AndEnterPressesIt()
    {
        game.Device.Press(Platform.Input.Key.Down);
        game.World.Step(1f / 60);
        game.Device.Release(Platform.Input.Key.Down);
        game.Device.Press(Platform.Input.Key.Enter);
        game.World.Step(1f / 60);

        Assert.True(hands.Menu.levelsContainer!.ActiveSelf);
        Assert.True(game.World.Get<Platform.Rooms.RoomService>().OfflineMode);
    }

    [Theory]
    [InlineData(0, "Quit", true)]
    [InlineData(0, "Stay", false)]
    [InlineData(1, null, true)]
    public void Leaving_AsksFirst_UnlessTheLeaveWindowWasPassed(int adsPassed, string? answer, bool quits)
    {
        StoredKeys.AdsPassed.Write(Store, adsPassed);

        hands.Click("Main QUIT");
        if (answer is not null)
        {
            Assert.True(hands.Menu.leaveADS!.ActiveSelf);
            hands.Click(answer);
        }

        Assert.Equal(quits, game.World.Get<DeviceServices>().QuitRequested);
        // Stay closes the window and Quit leaves it open while the game ends. With AdsPassed at 1
        // it never opens, which the null answer covers.
        Assert.Equal(answer == "Quit", hands.Menu.leaveADS!.ActiveSelf);
    }
}
