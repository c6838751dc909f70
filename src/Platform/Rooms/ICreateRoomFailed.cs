namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: Creating a room failed.</summary>
public interface ICreateRoomFailed
{
    void OnCreateRoomFailed(string reason);
}
