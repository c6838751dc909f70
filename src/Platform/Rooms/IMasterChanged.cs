namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: The room master left and the server chose another.</summary>
public interface IMasterChanged
{
    void OnMasterChanged(RoomPlayer newMaster);
}
