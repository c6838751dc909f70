namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: The room this client asked for was created (the join report follows).</summary>
public interface ICreatedRoom
{
    void OnCreatedRoom();
}
