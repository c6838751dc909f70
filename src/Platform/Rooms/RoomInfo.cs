namespace Sectorfall.Platform.Rooms;

/// <summary>One entry of the lobby's room list, with the custom properties its creator published.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, IReadOnlyDictionary<string, object> Properties);
