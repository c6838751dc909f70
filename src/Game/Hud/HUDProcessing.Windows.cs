using System.Globalization;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Ui;
using PlatformInput = Sectorfall.Platform.Input.Input;

namespace Sectorfall.Game.Hud;

/// <summary>
/// The display's windows: the objective at the start, help (F1), settings (F2), pause (Escape), and the desktop
/// habits around them: while any of them is open the pointer is free and shown, and behind the shoulder it is locked
/// again when all are closed.
/// </summary>
public sealed partial class HUDProcessing
{
    /// <summary>The game's time scale while the pause window is open alone (offline).</summary>
    public const float PausedTimeScale = 0.00001f;

    /// <summary>The time scale while the objective is open on phones and tablets; the desktop runs at normal speed.</summary>
    public const float MobileObjectiveTimeScale = 0.1f;

    public const string ObjectiveZombiesLine = "\n\nExpected number of zombies: ~ ";

    /// <summary>The range of the look-speed sliders.</summary>
    public const float SensitivityMin = 0.2f;

    public const float SensitivityMax = 8f;

    public const float DefaultSensitivity = 2f;

    public const float DefaultInvertY = -1f;

    private const string OfflinePauseNote = "Time stands still until you resume.";
    private const string OnlinePauseNote = "The others play on: in a room the game does not stop.";

    /// <summary>Platform names of phones and tablets, where the objective slows the game.</summary>
    private static readonly string[] MobilePlatforms = ["Android", "iOS"];

    public Entity? pauseMenu, finishMenu, failMenu, startMenu, helpMenu, settingsMenu;
    public Slider? sensX, sensY;
    public Toggle? invertY;

    /// <summary>Shows the phone layout's pads and buttons on the desktop (stored).</summary>
    public Toggle? touchControls;

    public Text? sensXValue, sensYValue, pauseNote;

    /// <summary>The group of gauges that moves beside the pads when they are shown.</summary>
    public UiRect? mobGauges;

    /// <summary>The phone layout's pads and buttons, once the character's input has built them.</summary>
    public Entity? mobControlsContainer;

    private PlayerMovement? movement;

    /// <summary>True while a window that wants the pointer is open.</summary>
    public bool AnyWindowOpen =>
        IsOpen(pauseMenu) || IsOpen(settingsMenu) || IsOpen(helpMenu) || IsOpen(startMenu);

    private bool OnMobile => Array.IndexOf(MobilePlatforms, World.Get<Platform.Device.DeviceServices>().PlatformName) >= 0;

    /// <summary>Delayed call: the objective of the level and its zombie goal.</summary>
    public void ShowObjective()
    {
        var store = World.Get<PreferencesStore>();
        missionObjectives!.Value = Constants.ObjectiveOf(Constants.CurrentLevelKey(store)) + ObjectiveZombiesLine
            + ZSpawner.zombiesGoal.ToString(CultureInfo.InvariantCulture);
        startMenu!.SetActive(true);
        SetTimeScale(OnMobile ? MobileObjectiveTimeScale : 1f);
        HoldPointerForWindows();
    }

    /// <summary>The objective window was clicked (or F2): normal speed again.</summary>
    public void CloseObjectives()
    {
        SetTimeScale(1f);
        startMenu?.SetActive(false);
        HoldPointerForWindows();
    }

    /// <summary>Delayed call, 10 s after the start: hides the objective if it is still open.</summary>
    public void CloseStartMenu()
    {
        startMenu?.SetActive(false);
        HoldPointerForWindows();
    }

    public void CloseHelp()
    {
        helpMenu?.SetActive(false);
        HoldPointerForWindows();
    }

    /// <summary>F1: help on or off; the settings close.</summary>
    public void ToggleHelp()
    {
        helpMenu!.SetActive(!helpMenu.ActiveSelf);
        settingsMenu!.SetActive(false);
        SetShootingForbidden(false);
        HoldPointerForWindows();
    }

    /// <summary>F2: the objective and help close, the settings open (read again from the store) or close.</summary>
    public void ToggleSettings()
    {
        if (IsOpen(startMenu))
        {
            CloseObjectives();
        }

        helpMenu!.SetActive(false);
        settingsMenu!.SetActive(!settingsMenu.ActiveSelf);
        ReloadSettings();
        SetShootingForbidden(settingsMenu.ActiveSelf);
        HoldPointerForWindows();
    }

    /// <summary>
    /// Escape: the pause window on or off. Alone (an offline room) time stops while it is open; in an online room it
    /// does not, since the room master runs every zombie and a stopped master would freeze every player.
    /// </summary>
    public void TogglePause()
    {
        pause = !pause;
        pauseMenu!.SetActive(pause);
        pauseNote!.Value = StopsTime ? OfflinePauseNote : OnlinePauseNote;
        if (StopsTime)
        {
            Time.TimeScale = pause ? PausedTimeScale : 1f;
        }

        HoldPointerForWindows();
    }

    /// <summary>Stores the default look settings (2, 2, not inverted) and shows them.</summary>
    public void setDefaultSettings()
    {
        var store = World.Get<PreferencesStore>();
        StoredKeys.SensX.Write(store, DefaultSensitivity);
        StoredKeys.SensY.Write(store, DefaultSensitivity);
        StoredKeys.InvertY.Write(store, DefaultInvertY);
        if (movement is not null)
        {
            movement.sensitivityX = DefaultSensitivity;
            movement.sensitivityY = DefaultSensitivity;
            movement.invertY = DefaultInvertY;
        }

        ReloadSettings();
    }

    /// <summary>Hides the phone layout's pads and buttons and puts the gauges in the corner.</summary>
    public void HideMobileControls()
    {
        mobGauges!.AnchoredPosition = HudLayout.GaugesInCorner;
        mobControlsContainer?.SetActive(false);
    }

    /// <summary>Shows the pads and buttons and moves the gauges up beside them.</summary>
    public void ShowMobileControls()
    {
        mobGauges!.AnchoredPosition = HudLayout.GaugesBesidePads;
        mobControlsContainer?.SetActive(true);
    }

    private bool StopsTime => World.Get<RoomService>().OfflineMode;

    /// <summary>Sets the game's speed, unless the pause window holds time still (alone) until it closes.</summary>
    private void SetTimeScale(float scale) => Time.TimeScale = pause && StopsTime ? PausedTimeScale : scale;

    private static bool IsOpen(Entity? window) => window is { ActiveSelf: true };

    /// <summary>The settings controls drive the character's look settings, which store themselves.</summary>
    private void ConnectSettings(PlayerMovement character)
    {
        movement = character;
        sensX!.Changed += value =>
        {
            character.SensitivityXChanged(value);
            ShowSensitivity();
        };
        sensY!.Changed += value =>
        {
            character.SensitivityYChanged(value);
            ShowSensitivity();
        };
        invertY!.Changed += character.InvertYChanged;
        touchControls!.Changed += on =>
        {
            StoredKeys.ShowTouchControls.Write(World.Get<PreferencesStore>(), on ? 1 : 0);
            ApplyTouchControls(on);
        };
        ReloadSettings();
    }

    private void ReloadSettings()
    {
        var store = World.Get<PreferencesStore>();
        sensX!.SetValueWithoutNotify(StoredKeys.SensX.Read(store));
        sensY!.SetValueWithoutNotify(StoredKeys.SensY.Read(store));
        invertY!.SetIsOnWithoutNotify(StoredKeys.InvertY.Read(store) > 0f);
        touchControls!.SetIsOnWithoutNotify(StoredKeys.ShowTouchControls.Read(store) > 0);
        ShowSensitivity();
    }

    private void ShowSensitivity()
    {
        sensXValue!.Value = sensX!.Value.ToString("0.0", CultureInfo.InvariantCulture);
        sensYValue!.Value = sensY!.Value.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>The character's input builds its pads at its own start: they are shown or hidden as stored once they exist.</summary>
    private void ShowTouchControlsOnce()
    {
        if (mobControlsContainer is not null || Entity.Parent?.Find(OnScreenControls.EntityName) is not { } controls)
        {
            return;
        }

        mobControlsContainer = controls;
        ApplyTouchControls(StoredKeys.ShowTouchControls.Read(World.Get<PreferencesStore>()) > 0);
    }

    private void ApplyTouchControls(bool shown)
    {
        if (shown)
        {
            ShowMobileControls();
        }
        else
        {
            HideMobileControls();
        }
    }

    private void ReadKeys()
    {
        if (!World.TryGet<PlatformInput>(out var keys))
        {
            return;
        }

        if (keys.GetKeyDown(Key.F1))
        {
            ToggleHelp();
        }

        if (keys.GetKeyDown(Key.F2))
        {
            ToggleSettings();
        }

        if (keys.GetKeyDown(Key.Escape))
        {
            TogglePause();
        }

        if (keys.GetKeyDown(Key.Backspace))
        {
            ExitToMainMenu();
        }
    }

    /// <summary>No gun fires while the settings are open (the sliders take the mouse).</summary>
    private static void SetShootingForbidden(bool forbidden) => GunShootingBase.forbidShoot = forbidden;

    /// <summary>
    /// Frees the pointer while a window is open (the character locks it again behind the shoulder), and keeps the mouse
    /// off the look while the pause or settings window is up. The objective and the help, which open by themselves at
    /// the start, leave the look to the mouse, so that a run plays the same on a first launch and on the next.
    /// </summary>
    private void HoldPointerForWindows()
    {
        if (movement is null)
        {
            return;
        }

        movement.windowOpen = AnyWindowOpen;
        movement.lookHeld = IsOpen(pauseMenu) || IsOpen(settingsMenu);
    }
}
