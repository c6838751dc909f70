using System.Globalization;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Hud;

/// <summary>
/// The end of a level: a death or a win is handled once, its outcome stored and saved before any sound or scene change
/// (so an interrupted finish still leaves it for the main menu), then the finish screen, a jingle, and the menu.
/// Also the alarms the character's health raises and the player's own exit.
/// </summary>
public sealed partial class HUDProcessing
{
    public const string Win = "win";

    public const string Fail = "fail";

    /// <summary>The outcome stored for a death.</summary>
    public const int DiedResult = -1;

    /// <summary>Game seconds between the end and its jingle.</summary>
    public const float JingleDelay = 2f;

    /// <summary>Game seconds between the jingle's end and the menu.</summary>
    public const float MenuAfterJingle = 1f;

    public const string DeadzoneAlarmText = "RESTRICTED AREA!\n";

    /// <summary>Shows or hides the alarm for the edge of the restricted area.</summary>
    public void SetProximityAlarm(bool state) => proximityAlarm?.Entity.SetActive(state);

    /// <summary>
    /// Shows the restricted-area alarm with the seconds left before it kills (the siren starts with it and the
    /// proximity alarm gives way), or hides it and stops the siren.
    /// </summary>
    public void SetDeadzoneAlarm(bool state, int secondsToDie)
    {
        if (deadzoneAlarm is null)
        {
            return;
        }

        if (!state)
        {
            audio?.Stop();
        }
        else if (!deadzoneAlarm.Entity.ActiveSelf)
        {
            if (audio is not null && deadzoneSound is not null)
            {
                audio.Clip = deadzoneSound;
                audio.Play();
            }

            SetProximityAlarm(false);
        }

        deadzoneAlarm.Entity.SetActive(state);
        deadzoneAlarm.Value = DeadzoneAlarmText + secondsToDie.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The player leaves the level without a result (Backspace, or the pause window's button). Once the level is won or
    /// lost the stored outcome stands: leaving then only goes to the menu sooner.
    /// </summary>
    public void ExitToMainMenu()
    {
        if (!finishOnce)
        {
            CancelScheduled(loadMainMenu);
            loadMainMenu();
            return;
        }

        var spawner = playerSpawner ?? Entity.Scene?.FindComponent<PlayerSpawn>();
        if (spawner is null)
        {
            Log.Warning("ExitToMainMenu: the level has no player spawn; loading the menu");
            loadMainMenu();
            return;
        }

        spawner.ExitToMainMenu(0);
    }

    /// <summary>Delayed call after the jingle: leaves the room and loads the main menu (scene index 0).</summary>
    public void loadMainMenu()
    {
        World.Get<RoomService>().LeaveRoom();
        World.Scenes.LoadAsync(0);
    }

    /// <summary>The finish routine: after a pause, one of the two jingles of the outcome, then the menu.</summary>
    public IEnumerator<Wait> PlayFinishSound(string winOrfail)
    {
        yield return Wait.Seconds(JingleDelay);
        var clips = winOrfail == Win ? winSounds : failSounds;
        var clip = clips[World.Random.Range(0, 2)];
        audio!.Clip = clip;
        audio.Play();
        Schedule(loadMainMenu, clip.Length + MenuAfterJingle);
    }

    private void Died()
    {
        Log.Info("Died!");
        StoredKeys.CurrentLocationResult.Write(World.Get<PreferencesStore>(), DiedResult);
        finishOnce = false;
        LevelWon = false;
        finishMenu!.SetActive(false);
        failMenu!.SetActive(true);
        StartRoutine(PlayFinishSound(Fail));
    }

    private void Won()
    {
        var players = World.Get<RoomService>().Room?.Players.Count ?? 0;
        StoredKeys.CurrentLocationResult.Write(World.Get<PreferencesStore>(), FragsPerPlayer(i_frags, players));
        finishOnce = false;
        LevelWon = true;
        finishMenu!.SetActive(true);
        StartRoutine(PlayFinishSound(Win));
    }
}
