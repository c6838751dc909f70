namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: Joining a room by name or at random failed.</summary>
public interface IJoinRoomFailed
{
    void OnJoinRoomFailed(string reason);
}
