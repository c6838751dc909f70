namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: The room service reached the server (offline: at once when offline mode is switched on).</summary>
public interface IConnectedToMaster
{
    void OnConnectedToMaster();
}
