namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>
/// The second byte of every message (after the protocol version). Requests go from a client to the server;
/// facts go from the server to clients.
/// </summary>
internal enum MessageKind : byte
{
    JoinLobby = 1,
    CreateRoom,
    JoinRoom,
    JoinRandomRoom,
    LeaveRoom,
    ChangeRoom,
    Instantiate,
    Destroy,
    Call,
    Stream,
    LoadSceneForRoom,

    LobbyJoined = 64,
    RoomListChanged,
    RoomJoined,
    RoomCreateFailed,
    RoomJoinFailed,
    PlayerEntered,
    PlayerLeft,
    MasterChanged,
    RoomChanged,
    Instantiated,
    Destroyed,
    Called,
    Streamed,
    SceneLoadOrdered,
}
