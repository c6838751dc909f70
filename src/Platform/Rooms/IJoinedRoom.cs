namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: The local client is in a room (offline: in the same call that created it).</summary>
public interface IJoinedRoom
{
    void OnJoinedRoom();
}
