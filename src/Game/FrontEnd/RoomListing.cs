using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// The menu's list of open online rooms: connects to the room server, enters the lobby and shows one button per
/// listed room, labelled with its location, sector and title, rebuilt on every list update. A room's published
/// properties come from whoever made it: a room whose level is not a level of this game (no whole-number
/// "sectorID" in range, an unknown "mapName") is left out, and its title is cut to a line of printable text.
/// Pressing a room joins it; the random join joins any open room with a level of this game.
/// </summary>
public sealed class RoomListing : Component, IConnectedToMaster, IJoinedLobby, IRoomListUpdated
{
    /// <summary>Longest room title shown, in characters.</summary>
    public const int MaxTitleLength = 32;

    /// <summary>Canvas units from one list item to the next.</summary>
    public const float ItemPitch = 30f;

    private const string RandomJoinText = "Joining a random game";

    /// <summary>The list's content area; the items are its children.</summary>
    public UiRect? Content;

    /// <summary>Makes one list item under the content area: a button with a text label.</summary>
    public Func<Entity, Button>? itemTemplate;

    public LaunchProgress? loadingScreen;

    public MainMenu? menu;

    /// <summary>Shown while the list is empty.</summary>
    public Text? emptyText;

    /// <summary>The tint of the 1st, 3rd, 5th ... item: a faint red stripe.</summary>
    public static readonly UiColor StripeColor = new(1f, 0.62f, 0.58f);

    private readonly List<Button> items = [];
    private bool listing;

    /// <summary>The rooms shown, as their labels, in list order.</summary>
    public IEnumerable<string> Labels => items.Select(b => b.Entity.GetComponentInChildren<Text>()?.Value ?? "");

    public IReadOnlyList<Button> Items => items;

    private RoomService Rooms => World.Get<RoomService>();

    /// <summary>Bound to the menu's join button: opens the list and fills it from the lobby.</summary>
    public void JoinPressed()
    {
        Entity.SetActive(true);
        listing = true;
        NetConnect();
    }

    public void NetConnect()
    {
        var rooms = Rooms;
        rooms.OfflineMode = false;
        if (rooms.IsConnected)
        {
            OnConnectedToMaster();
        }
        else
        {
            rooms.Connect(GameSetup.GameVersion, menu?.ServerAddress);
        }
    }

    public void OnConnectedToMaster()
    {
        if (Rooms.OfflineMode || !listing)
        {
            return;
        }

        Log.Info("Connected to the room server, entering the lobby");
        if (Rooms.InLobby)
        {
            GetRoomList();
        }
        else
        {
            Rooms.JoinLobby();
        }
    }

    public void OnJoinedLobby() => Log.Info("Joined the lobby");

    public void OnRoomListUpdated()
    {
        if (!listing)
        {
            return;
        }

        GetRoomList();
        Log.Info("Room list updated");
    }

    /// <summary>Joins a listed room and plays the level it carries.</summary>
    public void JoinAndStart(string mapName, int locNum, string roomName)
    {
        Log.Info("map: " + mapName + " locID: " + locNum + " roomName: " + roomName);
        JoinByName(roomName);
    }

    /// <summary>Joins a room by its name and, once in it, plays the level it carries.</summary>
    public void JoinByName(string roomName) => loadingScreen?.Begin(JoiningText(roomName), JoinByName(roomName, menu?.ServerAddress));

    /// <summary>Joins any open room with a free place and a level of this game, and plays that level.</summary>
    public void JoinRandom() => loadingScreen?.Begin(RandomJoinText, JoinRandom(menu?.ServerAddress));

    /// <summary>
    /// Goes on with a join whose level gave up on its room: a random join tries the rooms it has left (and says that
    /// none could be joined when none is left); a join by name says why it failed, offering Retry and Back.
    /// </summary>
    public void GoOnWith(JoinUnderWay join)
    {
        if (join.Mode == OnlineLaunchMode.JoinRandom)
        {
            loadingScreen?.Begin(RandomJoinText, JoinRandom(join.Server), new OnlineLaunch
            {
                Mode = OnlineLaunchMode.JoinRandom,
                Server = join.Server,
                RoomsLeft = join.RoomsLeft,
            });
        }
        else
        {
            loadingScreen?.Failed(JoiningText(join.RoomName), JoinByName(join.RoomName, join.Server), join.GaveUp ?? "");
        }
    }

    private static string JoiningText(string roomName) => $"Joining the game {roomName}";

    private static Func<OnlineLaunch> JoinByName(string roomName, string? server) =>
        () => new OnlineLaunch { Mode = OnlineLaunchMode.JoinByName, RoomName = roomName, Server = server };

    private static Func<OnlineLaunch> JoinRandom(string? server) => () => new OnlineLaunch { Mode = OnlineLaunchMode.JoinRandom, Server = server };

    /// <summary>Rebuilds the list from the room service's current room list.</summary>
    public void GetRoomList()
    {
        foreach (var item in items)
        {
            World.Destroy(item.Entity);
        }

        items.Clear();
        var shown = Rooms.RoomList.Where(r => TryLevel(r, out _)).ToList();
        emptyText?.Entity.SetActive(shown.Count == 0);
        if (shown.Count == 0 || Content is null || itemTemplate is null)
        {
            Log.Info("Currently no games are available.");
            return;
        }

        var y = -5f;
        for (var n = 1; n <= shown.Count; n++)
        {
            var room = shown[n - 1];
            TryLevel(room, out var level);
            var title = Title(room.Properties);
            var button = itemTemplate(Content.Entity);
            button.Rect.AnchoredPosition = new Vector2(5f, y);
            y -= ItemPitch;
            Content.SizeDelta = new Vector2(0f, MathF.Abs(y));
            Content.AnchoredPosition = Vector2.Zero;
            if (n % 2 == 1)
            {
                button.NormalColor = StripeColor;
            }

            Log.Info("Room in list: " + level.Location + " loc: " + level.Sector + " Player: " + title);
            var label = button.Entity.GetComponentInChildren<Text>();
            if (label is not null)
            {
                label.Value = Label(n, level, title);
            }

            var roomName = room.Name;
            button.Clicked += () => JoinAndStart(level.Location, level.Sector, roomName);
            items.Add(button);
        }
    }

    /// <summary>"1.    map1-0            Player's room": the number, the level and the title in padded columns.</summary>
    public static string Label(int n, LevelKey level, string title) =>
        (n + ". ").PadRight(6) + $"{level.Location}-{level.Sector}".PadRight(24) + title;

    /// <summary>The level a listed room carries, when it is a level of this game.</summary>
    public static bool TryLevel(RoomInfo room, out LevelKey level)
    {
        level = default;
        return room.Properties.GetValueOrDefault("mapName") is string location
            && room.Properties.GetValueOrDefault("sectorID") is int sector
            && LevelKey.TryMake(location, sector, out level);
    }

    /// <summary>The room's title as one line of at most <see cref="MaxTitleLength"/> printable characters.</summary>
    public static string Title(IReadOnlyDictionary<string, object> properties)
    {
        var raw = properties.GetValueOrDefault("playerName") as string ?? "";
        var printable = new string(raw.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).Take(MaxTitleLength).ToArray());
        return printable.Length > 0 ? printable : "(untitled)";
    }
}
