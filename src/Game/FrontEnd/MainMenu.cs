using Sectorfall.Game.GameData;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// Runs the main menu scene. At creation it checks the stored settings format (another format wipes the store, after
/// keeping a copy of the file) and reads the stored resolution gain (the window's renderer applies it at start); before its first frame it books the outcome of
/// the level just left (frags and funds, the sector's result), shows the totals and sets up the weapon shop. It
/// switches between the level selection (alone or online), the weapon shop and the settings window, and hosts the
/// hidden god mode and the flush chord. The fields are set by the menu scene's builder.
/// </summary>
public sealed partial class MainMenu : Component
{
    /// <summary>The format version of the stored settings; a store of any other format is wiped.</summary>
    public const int gameVersion = StoredKeys.FormatVersion;

    /// <summary>Taps on the hidden control within one 3-second window that flip god mode (more than this many).</summary>
    public const int GodTapThreshold = 7;

    /// <summary>Seconds between two looks of the god mode watch.</summary>
    public const float GodWatchSeconds = 3f;

    public const int SkinCount = 10;

    private static readonly ClassValue<bool> GodModeValue = new(false);

    public Entity? multiplayerIndy;
    public Entity? singleIndy;
    public Entity? joinBtn;
    public Entity? joinList;
    public Entity? leaveADS;
    public Entity? SettingsWindow;
    public Entity? restartButton;
    public Entity? weaponsContainer;
    public Entity? levelsContainer;
    public Image? logo;
    public Text? logoTitle;
    public Text? totalFrags;
    public Text? totalFunds;
    public Text? Version;
    public Text? skinText;

    /// <summary>Played when god mode turns on.</summary>
    public AudioClip? godClip;

    public int playerSkin;
    public float resolGain = 1f;
    public UiColor col = UiColor.White;
    public bool isMultiplayer;

    /// <summary>God mode: purchases cost nothing and every sector is playable. One value per World, kept through levels.</summary>
    public static bool godMode
    {
        get => GodModeValue.Value;
        set => GodModeValue.Value = value;
    }

    public int godCounter;

    /// <summary>The room server online play connects to, "host:port": the stored one unless the command line names another.</summary>
    public string ServerAddress { get; set; } = StoredKeys.DefaultRoomServer;

    private PreferencesStore Store => World.Get<PreferencesStore>();

    /// <summary>Adds funds (a reward) and shows the new total.</summary>
    public void AddFunds(int amount)
    {
        StoredKeys.TotalFunds.Write(Store, StoredKeys.TotalFunds.Read(Store) + amount);
        RefreshFunds();
    }

    public void RefreshFunds()
    {
        if (totalFunds is not null)
        {
            totalFunds.Value = "Available funds:  " + StoredKeys.TotalFunds.Read(Store) + " z";
        }
    }

    /// <summary>Shows the level selection, alone or online (the room service's offline mode is the opposite).</summary>
    public void OpenLevelsContainer(bool isMult)
    {
        isMultiplayer = isMult;
        var rooms = World.Get<RoomService>();
        if (!isMult)
        {
            rooms.Disconnect();
        }

        rooms.OfflineMode = !isMult;
        singleIndy?.SetActive(!isMult);
        multiplayerIndy?.SetActive(isMult);
        joinBtn?.SetActive(isMult);
        joinList?.SetActive(false);
        Log.Info("Offline mode: " + rooms.OfflineMode);
        ShowServer();
        levelsContainer?.SetActive(true);
        ShowShop(false);
        OpenSettings(false);
        DimLogo();
    }

    public void OpenWeaponsContainer()
    {
        DimLogo();
        levelsContainer?.SetActive(false);
        OpenSettings(false);
        ShowShop(true);
    }

    /// <summary>Back to the title: every container and window closed, the logo at full strength.</summary>
    public void ShowTitle()
    {
        levelsContainer?.SetActive(false);
        ShowShop(false);
        leaveADS?.SetActive(false);
        OpenSettings(false);
        if (logo is not null)
        {
            logo.Color = col * MenuLook.WindowColor;
        }

        if (logoTitle is not null)
        {
            logoTitle.Color = MenuLook.Accent;
        }
    }

    public void skinPlus() => StepSkin(1);

    public void skinMinus() => StepSkin(-1);

    /// <summary>Quits at once when the leave window was passed before, otherwise shows it (its buttons decide).</summary>
    public void LeaveGame()
    {
        if (StoredKeys.AdsPassed.Read(Store) > 0)
        {
            QuitGame();
            return;
        }

        leaveADS?.SetActive(true);
    }

    public void QuitGame() => World.Get<DeviceServices>().Quit();

    /// <summary>The hidden control: counts a tap for the god mode watch.</summary>
    public void godModeEnabler()
    {
        godCounter++;
        Log.Info("GodCounter: " + godCounter);
    }

    protected override void OnCreated()
    {
        var store = Store;
        var screen = World.Get<DeviceServices>().Screen;
        if (StoredKeys.Version.Read(store) != gameVersion)
        {
            FlushSettings(store, screen);
        }

        resolGain = StoredKeys.ResolGain.Read(store);
        var device = World.Get<DeviceServices>();
        device.TargetFrameRate = 60;
        device.NeverSleep = true;
        Log.Info("ResolGain (Menu): " + resolGain);
        ServerAddress = StoredKeys.RoomServer.Read(store);
        playerSkin = Math.Clamp(StoredKeys.PlayerSkin.Read(store), 0, SkinCount - 1);
        godMode = StoredKeys.GodMode.Read(store) > 0;
        ShowGodMode();
        ConnectSettingsToggles();
    }

    protected override void OnStart()
    {
        StartRoutine(GodModeWatch());
        BookLastLevel();
        if (totalFrags is not null)
        {
            totalFrags.Value = "Total frags: " + StoredKeys.TotalFrags.Read(Store);
        }

        RefreshFunds();
        RefreshSkin();
        var input = World.Get<Input>();
        input.PointerLocked = false;
        input.PointerVisible = true;
        SetUpShop();
        StoredKeys.CurrentLocationResult.Write(Store, 0);
        loadingScreen?.ShowLostConnection();
        GoOnWithJoin();
    }

    /// <summary>
    /// A store of another format is wiped, as the format demands; the file is copied aside first so that no player's
    /// progress goes without a copy. The desktop's resolution gain is 1: the window keeps its size.
    /// </summary>
    private void FlushSettings(PreferencesStore store, IScreenInfo screen)
    {
        if (store.CopyAside("format-" + StoredKeys.Version.Read(store)) is { } copy)
        {
            Log.Warning($"Stored settings of another format kept in {copy}");
        }

        store.DeleteAll();
        store.SetInt(StoredKeys.Version.Name, gameVersion);
        store.SetInt(StoredKeys.NativeWidth(screen.Width).Name, screen.Width);
        store.SetInt(StoredKeys.NativeHeight(screen.Height).Name, screen.Height);
        store.SetFloat(StoredKeys.ResolGain.Name, 1f);
        Log.Info("Settings flushed. Native res: " + screen.Width + "x" + screen.Height);
        store.Save();
    }

    /// <summary>Books a won level: its frags to the totals (one fund per frag) and its result into the location's list.</summary>
    private void BookLastLevel()
    {
        var store = Store;
        var result = StoredKeys.CurrentLocationResult.Read(store);
        if (result <= 0)
        {
            return;
        }

        StoredKeys.TotalFrags.Write(store, StoredKeys.TotalFrags.Read(store) + result);
        StoredKeys.TotalFunds.Write(store, StoredKeys.TotalFunds.Read(store) + result);
        var location = StoredKeys.LocationName.Read(store);
        var sector = StoredKeys.LocationNum.Read(store);
        if (sector < 0)
        {
            Log.Warning($"A result of {result} for sector {sector} of {location} has no entry to go in");
            return;
        }

        var key = StoredKeys.ResultOf(location);
        var results = ResultsList.Parse(key.Read(store), sector + 1);
        results[sector] = result;
        var list = ResultsList.Format(results);
        key.Write(store, list);
        Log.Info("Level passed: " + list + " mapName: " + key.Name);
    }

    private void StepSkin(int step)
    {
        playerSkin = (playerSkin + step + SkinCount) % SkinCount;
        StoredKeys.PlayerSkin.Write(Store, playerSkin);
        RefreshSkin();
    }

    private void RefreshSkin()
    {
        if (skinText is not null)
        {
            skinText.Value = $"Skin {playerSkin + 1} of {SkinCount}";
        }
    }

    private void ShowShop(bool shown)
    {
        weaponsContainer?.SetActive(shown);
        showcase?.SetActive(shown);
    }

    private void DimLogo()
    {
        if (logo is not null)
        {
            logo.Color = col.WithAlpha(0.1f) * MenuLook.WindowColor;
        }

        if (logoTitle is not null)
        {
            logoTitle.Color = MenuLook.Accent.WithAlpha(0.1f);
        }
    }

    private void ShowGodMode()
    {
        if (Version is not null)
        {
            Version.Value = godMode ? "GOD mode ON" : "v" + GameRelease.Version;
        }
    }

    /// <summary>Every 3 seconds: enough taps flip god mode; the flush chord K+J+Q+F4 held wipes the store (a copy kept).</summary>
    private IEnumerator<Wait> GodModeWatch()
    {
        while (true)
        {
            if (godCounter > GodTapThreshold)
            {
                godMode = !godMode;
                if (godMode && godClip is not null)
                {
                    World.Get<AudioSystem>().PlayClipAtPoint(godClip, Transform.Position);
                }

                ShowGodMode();
                if (!godMode && Version is not null)
                {
                    Version.Value = "GOD mode off";
                }

                StoredKeys.GodMode.Write(Store, godMode ? 1 : 0);
            }

            var input = World.Get<Input>();
            if (input.GetKey(Key.K) && input.GetKey(Key.J) && input.GetKey(Key.Q) && input.GetKey(Key.F4))
            {
                Log.Error("Flush local stat");
                Store.CopyAside("flushed");
                Store.DeleteAll();
                Store.Save();
            }

            godCounter = 0;
            yield return Wait.Seconds(GodWatchSeconds);
        }
    }
}
