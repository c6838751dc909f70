using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>
/// A level's spawn exchange in small: makes the offline room at start, asks the room master for a place when the
/// room is joined, and creates its own character when the answer carries its signature.
/// </summary>
public sealed class SpawnExchange : Component, IJoinedRoom
{
    public int Signature { get; set; } = 7;

    public Entity? Character { get; private set; }

    public List<string> Lines { get; } = [];

    private RoomService Rooms => World.Get<RoomService>();

    protected override void OnStart()
    {
        if (Rooms.OfflineMode && !Rooms.InRoom)
        {
            Rooms.CreateRoom("localRoom", new RoomOptions());
        }
    }

    public void OnJoinedRoom() => GetComponent<NetView>()!.Call(nameof(RPC_RequestSpawn), CallTarget.MasterClient, Signature);

    [RemoteCall]
    public void RPC_RequestSpawn(int signature)
    {
        Lines.Add($"request {signature}");
        GetComponent<NetView>()!.Call(nameof(RPC_SpawnCommand), CallTarget.All, new Vector3(1, 0, 2), Quaternion.Identity, signature);
    }

    [RemoteCall]
    public void RPC_SpawnCommand(object[] command)
    {
        if ((int)command[2] != Signature)
        {
            Lines.Add("not mine");
            return;
        }

        Lines.Add("command");
        Character = Rooms.Instantiate(RoomTestWorlds.PlayerTemplate, (Vector3)command[0], (Quaternion)command[1]);
    }
}
