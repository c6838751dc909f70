namespace Sectorfall.Game.GameData;

/// <summary>
/// Every key the game keeps in the preferences store, with its type and default, in one place so that no two
/// readers disagree. "locationNum" has two defaults: 0 for most readers, -1 inside a level's bootstrap.
/// </summary>
public static class StoredKeys
{
    /// <summary>The store format the main menu expects; any other "Version" makes it wipe the store.</summary>
    public const int FormatVersion = 1004;

    /// <summary>The room server the menu's online play connects to, "host:port".</summary>
    public const string DefaultRoomServer = "127.0.0.1:5055";

    public static readonly IntKey FirstTimeLaunch = new("FirstTimeLaunch", 0);
    public static readonly FloatKey InvertY = new("InvertY", -1f);
    public static readonly IntKey RTShadows = new("RTShadows", 0);
    public static readonly FloatKey SensX = new("SensX", 2f);
    public static readonly FloatKey SensY = new("SensY", 2f);
    public static readonly IntKey Version = new("Version", 0);
    public static readonly IntKey AdsPassed = new("adsPassed", 0);
    public static readonly IntKey AllPerks = new("allPerks", 0);
    public static readonly IntKey CurrentLocationResult = new("currentLocationResult", 0);
    /// <summary>1: the window covers the whole screen (toggled in the settings, by F11 or by Alt+Enter).</summary>
    public static readonly IntKey FullScreen = new("fullScreen", 0);

    public static readonly IntKey GodMode = new("godmode", 0);
    public static readonly IntKey GrenadesBought = new("grenadesBought", 0);
    public static readonly IntKey LastMap = new("lastMap", 0);
    public static readonly IntKey LastWeapon = new("lastWeapon", 5);
    public static readonly IntKey LocationFragsMax = new("locationFragsMax", 10);
    public static readonly TextKey LocationName = new("locationName", "null");
    public static readonly IntKey LocationNum = new("locationNum", 0);

    /// <summary>"locationNum" as the level bootstrap and the music read it: -1 when no level was chosen.</summary>
    public static readonly IntKey LocationNumInLevel = new("locationNum", -1);

    public static readonly IntKey PlayerSkin = new("playerSkin", 0);
    public static readonly FloatKey ResolGain = new("resolGain", 1f);

    /// <summary>The room server of online play, "host:port"; set by the command line's server option.</summary>
    public static readonly TextKey RoomServer = new("roomServer", DefaultRoomServer);

    public static readonly IntKey ShowFps = new("showFPS", 0);

    /// <summary>1: the phone layout's on-screen pads and buttons are shown on the desktop too (the display's settings window).</summary>
    public static readonly IntKey ShowTouchControls = new("showTouchControls", 0);

    public static readonly IntKey TotalFrags = new("totalFrags", 0);
    public static readonly IntKey TotalFunds = new("totalFunds", 0);
    public static readonly IntKey TutorPassed = new("tutorPassed", 0);
    public static readonly TextKey WeaponsClass = new("weaponsClass", "");

    /// <summary>Every fixed key, for checks and listings (the per-location and per-screen keys are made by the functions below).</summary>
    public static IReadOnlyList<StoredKey> All { get; } =
    [
        FirstTimeLaunch, InvertY, RTShadows, SensX, SensY, Version, AdsPassed, AllPerks, CurrentLocationResult,
        FullScreen, GodMode, GrenadesBought, LastMap, LastWeapon, LocationFragsMax, LocationName, LocationNum, LocationNumInLevel,
        PlayerSkin, ResolGain, RoomServer, ShowFps, ShowTouchControls, TotalFrags, TotalFunds, TutorPassed, WeaponsClass,
    ];

    /// <summary>The results list of a location: one number per sector joined by ';'.</summary>
    public static TextKey ResultOf(string location) => new("result_" + location, "");

    /// <summary>The screen width recorded at the last wipe; read with the current width as its default.</summary>
    public static IntKey NativeWidth(int currentScreenWidth) => new("nativeWidth", currentScreenWidth);

    /// <summary>The screen height recorded at the last wipe; read with the current height as its default.</summary>
    public static IntKey NativeHeight(int currentScreenHeight) => new("nativeHeight", currentScreenHeight);
}
