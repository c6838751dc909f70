namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: The lobby's room list changed; read it from RoomService.RoomList.</summary>
public interface IRoomListUpdated
{
    void OnRoomListUpdated();
}
