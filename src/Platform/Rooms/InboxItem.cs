namespace Sectorfall.Platform.Rooms;

/// <summary>
/// One thing that reached the room service, kept until delivery: a connection event to run, or a message of
/// <paramref name="Length"/> bytes (in a buffer from the shared pool when <paramref name="Pooled"/>, handed back after).
/// </summary>
internal readonly record struct InboxItem(Action? Event, byte[]? Message, int Length, bool Pooled);
