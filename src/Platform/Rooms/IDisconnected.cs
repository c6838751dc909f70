namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: The connection to the server ended or was refused.</summary>
public interface IDisconnected
{
    void OnDisconnected(string reason);
}
