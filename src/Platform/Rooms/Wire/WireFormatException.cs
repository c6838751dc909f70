namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>A message that is truncated, oversized or holds a value it may not hold.</summary>
internal sealed class WireFormatException(string message) : Exception(message);
