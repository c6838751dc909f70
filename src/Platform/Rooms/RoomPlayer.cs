namespace Sectorfall.Platform.Rooms;

/// <summary>A player in the current room; its number is unique among the room's players, and comes back to a newcomer only
/// after every other number was given (over two thousand joins later).</summary>
public sealed record RoomPlayer(int ActorNumber, bool IsLocal);
