namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: The client entered the default lobby; a room list follows.</summary>
public interface IJoinedLobby
{
    void OnJoinedLobby();
}
