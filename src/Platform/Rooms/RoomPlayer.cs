namespace Sectorfall.Platform.Rooms;

/// <summary>A player in the current room; its number is unique in the room and never reused there.</summary>
public sealed record RoomPlayer(int ActorNumber, bool IsLocal);
