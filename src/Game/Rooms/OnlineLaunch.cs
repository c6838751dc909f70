using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Rooms;

/// <summary>
/// Starts online play without the menu, for scripts and soak runs: connects to the room server, then creates a listed
/// room of four carrying the level in its properties (named after this device) and loads the level, or joins a room
/// by name or at random and loads the level the room carries. A random join reads the lobby's room list and tries,
/// in list order, only the open rooms with a free place whose level is a level of this game, going on to the next
/// when a join fails, until one is joined or none is left; a random join that goes on after a level gave up on its
/// room (see <see cref="JoinUnderWay"/>) tries the rooms it had left instead. Lives on an entity of the menu scene.
/// </summary>
public sealed class OnlineLaunch : Component, IConnectedToMaster, IRoomListUpdated, ICreatedRoom, IJoinedRoom, ICreateRoomFailed, IJoinRoomFailed,
    IDisconnected
{
    public const int MaxPlayers = 4;

    /// <summary>Random join: the rooms still to try, once the room list arrived.</summary>
    private Queue<string>? roomsToTry;

    public OnlineLaunchMode Mode { get; init; }

    /// <summary>The level to create a room for (mode <see cref="OnlineLaunchMode.Create"/>).</summary>
    public string Location { get; init; } = "";

    public int Sector { get; init; }

    /// <summary>The room to join (mode <see cref="OnlineLaunchMode.JoinByName"/>).</summary>
    public string RoomName { get; init; } = "";

    /// <summary>The room server, "host:port"; null for the local one.</summary>
    public string? Server { get; init; }

    /// <summary>Random join: the rooms still to try, when it goes on from a room given up on; null to read the lobby's list.</summary>
    public IReadOnlyList<string>? RoomsLeft { get; init; }

    /// <summary>Why the launch stopped, once it did; null while it goes on or after it succeeded.</summary>
    public string? Failure { get; private set; }

    private RoomService Rooms => World.Get<RoomService>();

    public void OnConnectedToMaster()
    {
        Log.Info("Connected to the room server");
        switch (Mode)
        {
            case OnlineLaunchMode.Create:
                Rooms.CreateRoom(World.Get<DeviceServices>().DeviceUniqueIdentifier, RoomOptionsFor(Location, Sector));
                break;
            case OnlineLaunchMode.JoinByName:
                Rooms.JoinRoom(RoomName);
                break;
            case OnlineLaunchMode.JoinRandom when RoomsLeft is not null:
                roomsToTry = new(RoomsLeft);
                JoinNextRoom();
                break;
            case OnlineLaunchMode.JoinRandom when Rooms.InLobby:
                OnRoomListUpdated();
                break;
            default:
                Rooms.JoinLobby();
                break;
        }
    }

    public void OnRoomListUpdated()
    {
        if (Mode != OnlineLaunchMode.JoinRandom || roomsToTry is not null)
        {
            return;
        }

        roomsToTry = new(Rooms.RoomList.Where(r => r.IsOpen && r.PlayerCount < r.MaxPlayers && TryLevel(r.Properties, out _, out _)).Select(r => r.Name));
        JoinNextRoom();
    }

    public void OnCreatedRoom()
    {
        Constants.StoreCurrentLevel(World.Get<PreferencesStore>(), Location, Sector);
        Rooms.LoadScene(Location);
        Log.Info($"Room created, loading {Location}");
    }

    public void OnJoinedRoom()
    {
        if (Mode == OnlineLaunchMode.Create)
        {
            return;
        }

        if (!TryLevel(Rooms.Room!.Properties, out var location, out var sector))
        {
            Rooms.LeaveRoom();
            Retry("the room carries no level");
            return;
        }

        Constants.StoreCurrentLevel(World.Get<PreferencesStore>(), location, sector);
        JoinUnderWay.Current = new(Mode, Rooms.Room.Name, Server, roomsToTry ?? []);
        Rooms.LoadScene(location);
        Log.Info($"Joined room {Rooms.Room.Name}, loading {location}");
    }

    public void OnCreateRoomFailed(string reason) => Stop(reason);

    public void OnJoinRoomFailed(string reason) => Retry(reason);

    /// <summary>The server could not be reached, refused this client or went away before the level was loaded.</summary>
    public void OnDisconnected(string reason) => Stop(reason);

    /// <summary>The options and published properties of a room made for a level.</summary>
    public static RoomOptions RoomOptionsFor(string location, int sector) => new()
    {
        MaxPlayers = MaxPlayers,
        IsOpen = true,
        IsVisible = true,
        CustomProperties = new(StringComparer.Ordinal)
        {
            ["mapName"] = location,
            ["sectorID"] = sector,
            ["playerName"] = "Player's room",
            ["rate"] = 10,
        },
        PublishedProperties = ["mapName", "sectorID", "playerName"],
    };

    protected override void OnStart()
    {
        var rooms = Rooms;
        rooms.OfflineMode = false;
        if (rooms.IsConnected)
        {
            OnConnectedToMaster();
        }
        else
        {
            rooms.Connect(GameSetup.GameVersion, Server);
        }
    }

    /// <summary>True when the properties name a location of this game and one of its sectors.</summary>
    private static bool TryLevel(IReadOnlyDictionary<string, object> properties, out string location, out int sector)
    {
        location = properties.GetValueOrDefault("mapName") as string ?? "";
        sector = properties.GetValueOrDefault("sectorID") is int number ? number : -1;
        return LevelKey.TryMake(location, sector, out _);
    }

    /// <summary>A random join goes on to the next room; any other start stops.</summary>
    private void Retry(string reason)
    {
        if (Mode != OnlineLaunchMode.JoinRandom)
        {
            Stop(reason);
            return;
        }

        Log.Info($"Could not join the room: {reason}; trying the next");
        JoinNextRoom();
    }

    private void JoinNextRoom()
    {
        if (roomsToTry!.TryDequeue(out var name))
        {
            Rooms.JoinRoom(name);
        }
        else
        {
            Stop("no open room with a level of this game could be joined");
        }
    }

    private void Stop(string reason)
    {
        Failure = reason;
        Log.Error($"Online start failed: {reason}");
    }
}
