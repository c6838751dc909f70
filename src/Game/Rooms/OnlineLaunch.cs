using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Rooms;

/// <summary>
/// Starts online play without the menu, for scripts and soak runs: connects to the room server, then creates a listed
/// room of four carrying the level in its properties (named after this device) and loads the level, or joins a room
/// by name or at random and loads the level the room carries. Lives on an entity of the menu scene.
/// </summary>
public sealed class OnlineLaunch : Component, IConnectedToMaster, ICreatedRoom, IJoinedRoom, ICreateRoomFailed, IJoinRoomFailed
{
    public const int MaxPlayers = 4;

    public OnlineLaunchMode Mode { get; init; }

    /// <summary>The level to create a room for (mode <see cref="OnlineLaunchMode.Create"/>).</summary>
    public string Location { get; init; } = "";

    public int Sector { get; init; }

    /// <summary>The room to join (mode <see cref="OnlineLaunchMode.JoinByName"/>).</summary>
    public string RoomName { get; init; } = "";

    /// <summary>The room server, "host:port"; null for the local one.</summary>
    public string? Server { get; init; }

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
            default:
                Rooms.JoinRandomRoom();
                break;
        }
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

        var properties = Rooms.Room!.Properties;
        if (properties.GetValueOrDefault("mapName") is not string location || properties.GetValueOrDefault("sectorID") is not int sector
            || !LevelKey.TryMake(location, sector, out _))
        {
            Stop("the room carries no level");
            Rooms.LeaveRoom();
            return;
        }

        Constants.StoreCurrentLevel(World.Get<PreferencesStore>(), location, sector);
        Rooms.LoadScene(location);
        Log.Info($"Joined room {Rooms.Room.Name}, loading {location}");
    }

    public void OnCreateRoomFailed(string reason) => Stop(reason);

    public void OnJoinRoomFailed(string reason) => Stop(reason);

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

    private void Stop(string reason)
    {
        Failure = reason;
        Log.Error($"Online start failed: {reason}");
    }
}
