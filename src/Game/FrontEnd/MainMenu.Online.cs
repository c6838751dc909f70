using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// The ways into a level that the menu's buttons and the command line share: a sector alone or online, a room by
/// name, a random room; and hosting a co-op game on this machine with the room server inside the game, which serves
/// until the game quits.
/// </summary>
public sealed partial class MainMenu
{
    /// <summary>What the menu hosts on when a player asks it to: every network of this machine, so friends can join.</summary>
    public const string HostBindAddress = "0.0.0.0";

    public LevelChoose? levelChooser;
    public RoomListing? roomListing;
    public LaunchProgress? loadingScreen;

    /// <summary>"PLAY ONLINE" and the server it plays on.</summary>
    public Text? serverText;

    public Button? hostButton;

    /// <summary>The room server this game hosts, once it does.</summary>
    public HostedRoomServer? Hosted => World.TryGet<HostedRoomServer>(out var hosted) ? hosted : null;

    /// <summary>Plays a level as its sector button does (online: in a new room), the tutorial redirect left out when <paramref name="asNamed"/>.</summary>
    public void PlayLevel(LevelKey level, bool online, bool asNamed)
    {
        OpenLevelsContainer(online);
        var index = Array.FindIndex(levelChooser!.maps, m => m.GetComponent<LevelStart>()?.mapName == level.Location);
        levelChooser.SelectMap(index);
        var start = levelChooser.maps[index].GetComponent<LevelStart>()!;
        if (asNamed)
        {
            start.StartNamedLocation(level.Sector);
        }
        else
        {
            start.StartLocation(level.Sector);
        }
    }

    /// <summary>Joins the online room of that name, as a room's button in the list does.</summary>
    public void JoinRoom(string roomName)
    {
        OpenLevelsContainer(true);
        roomListing!.JoinByName(roomName);
    }

    /// <summary>Joins a random open room with a level of this game, as the random join button does.</summary>
    public void JoinRandomRoom()
    {
        OpenLevelsContainer(true);
        roomListing!.JoinRandom();
    }

    /// <summary>
    /// Starts the room server inside this game on <paramref name="bind"/> and the port of <see cref="ServerAddress"/>, and
    /// plays online through it; false (said on the screen and in the log) when the address or port cannot be used.
    /// </summary>
    public bool HostHere(string bind = HostBindAddress)
    {
        if (Hosted is null)
        {
            RoomService.TryParseServer(ServerAddress, out _, out var port);
            try
            {
                var hosted = World.Provide(new HostedRoomServer(GameSetup.ServerOptions with { Bind = bind, Port = port }, Log));
                Log.Info($"Hosting the room server on {bind}:{hosted.Port}");
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or System.Net.Sockets.SocketException)
            {
                Log.Error($"Cannot host the room server on {bind}:{port}: {e.Message}");
                loadingScreen?.ShowFailure($"This machine cannot host a game on port {port}: {e.Message}");
                return false;
            }
        }

        var reach = bind == HostBindAddress ? "127.0.0.1" : bind;
        ServerAddress = $"{reach}:{Hosted!.Port}";
        ShowServer();
        return true;
    }

    /// <summary>Goes on, in the online level selection, with a join whose level gave up on its room, if that brought the menu back.</summary>
    private void GoOnWithJoin()
    {
        if (JoinUnderWay.TakeGivenUp() is { } join && roomListing is not null)
        {
            OpenLevelsContainer(true);
            roomListing.GoOnWith(join);
        }
    }

    private void ShowServer()
    {
        if (serverText is not null)
        {
            serverText.Value = Hosted is { } hosted ? $"PLAY ONLINE  ·  hosting on port {hosted.Port} (this machine and its network)"
                : $"PLAY ONLINE  ·  room server {ServerAddress}";
        }

        if (hostButton is not null)
        {
            hostButton.Interactable = Hosted is null;
        }
    }
}
