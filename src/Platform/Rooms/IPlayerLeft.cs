namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: Another player left the current room (or timed out); its entities are gone.</summary>
public interface IPlayerLeft
{
    void OnPlayerLeft(RoomPlayer player);
}
