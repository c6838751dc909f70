using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// One location's panel of the level selection. Before its first frame it opens the sector buttons by the stored
/// results (the passed sectors, tinted, plus the first two not yet passed; all of them in god mode). A sector start
/// stores the level, shows the loading screen and half a second later loads it: alone at once (the level makes its
/// offline room), online by creating a listed room for it on the room server first. The very first launch from a
/// button plays the tutorial instead. The fields are set by the menu scene's builder.
/// </summary>
public sealed class LevelStart : Component
{
    /// <summary>Tutorial sectors the first launch may map to: the chosen sector, clamped into them.</summary>
    private const int LastTutorialSector = 1;

    /// <summary>The location of this panel, also the scene loaded.</summary>
    public string mapName = "";

    public LaunchProgress? loadingScreen;

    /// <summary>One button per sector, in sector order.</summary>
    public Button[] mapsButtons = [];

    public int[] locResult = [];

    /// <summary>One line per button saying whether its sector is passed (and with what result), open or locked.</summary>
    public Text[] resultTexts = [];

    /// <summary>How many not yet passed sectors may be started.</summary>
    public int maxNext = 2;

    public UiColor passedColor = new(0.7f, 0f, 0f, 0.7f);

    /// <summary>The sector chosen last.</summary>
    public int locationNum;

    /// <summary>The menu, for the room server to connect to.</summary>
    public MainMenu? menu;

    /// <summary>False for a start named on the command line: it plays the level named, not the tutorial.</summary>
    private bool firstLaunchToTutorial = true;

    private PreferencesStore Store => World.Get<PreferencesStore>();

    /// <summary>Bound to the sector buttons, each with its sector number.</summary>
    public void StartLocation(int num) => Start(num, firstLaunchToTutorial: true);

    /// <summary>Starts a sector as named and at once: the command line's level, without the tutorial redirect or the button's pause.</summary>
    public void StartNamedLocation(int num)
    {
        Start(num, firstLaunchToTutorial: false);
        CancelScheduled(NetLoadLevel);
        NetLoadLevel();
    }

    /// <summary>Loads the chosen level: alone at once, online once a room for it is created.</summary>
    public void NetLoadLevel()
    {
        if (firstLaunchToTutorial && StoredKeys.TutorPassed.Read(Store) <= 0)
        {
            StoredKeys.TutorPassed.Write(Store, 1);
            mapName = "map_tutor";
            locationNum = Math.Clamp(locationNum, 0, LastTutorialSector);
            Constants.StoreCurrentLevel(Store, mapName, locationNum);
            Store.Save();
        }

        var rooms = World.Get<RoomService>();
        if (rooms.OfflineMode)
        {
            rooms.LoadScene(mapName);
            return;
        }

        var (location, sector) = (mapName, locationNum);
        loadingScreen?.Begin($"Creating a room for {LevelKey.Format(location, sector)}", () => new OnlineLaunch
        {
            Mode = OnlineLaunchMode.Create,
            Location = location,
            Sector = sector,
            Server = menu?.ServerAddress,
        });
    }

    protected override void OnStart()
    {
        var key = StoredKeys.ResultOf(mapName);
        var stored = key.Read(Store);
        if (stored.Length < 2)
        {
            stored = ResultsList.Fresh(mapsButtons.Length);
            key.Write(Store, stored);
        }

        locResult = ResultsList.Parse(stored, mapsButtons.Length);
        for (var i = 0; i < mapsButtons.Length; i++)
        {
            var button = mapsButtons[i];
            if (locResult[i] > 0)
            {
                button.Interactable = true;
                button.NormalColor = passedColor;
            }
            else if (maxNext > 0)
            {
                button.Interactable = true;
                maxNext--;
            }

            if (MainMenu.godMode)
            {
                button.Interactable = true;
            }

            if (i < resultTexts.Length)
            {
                resultTexts[i].Value = locResult[i] > 0 ? $"PASSED  ·  {locResult[i]} frags" : button.Interactable ? "OPEN" : "LOCKED";
            }
        }
    }

    private void Start(int num, bool firstLaunchToTutorial)
    {
        this.firstLaunchToTutorial = firstLaunchToTutorial;
        Constants.StoreCurrentLevel(Store, mapName, num);
        Store.Save();
        locationNum = num;
        loadingScreen?.ShowLoading($"Loading {LevelKey.Format(mapName, num)}");
        Schedule(NetLoadLevel, 0.5f);
    }
}
