namespace Sectorfall.Platform.Rooms;

/// <summary>Report to the running scene's active components, on the main thread: Another player entered the current room.</summary>
public interface IPlayerEntered
{
    void OnPlayerEntered(RoomPlayer player);
}
