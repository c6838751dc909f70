namespace Sectorfall.Platform.Rooms;

/// <summary>
/// Marks a component method as a remote-call handler. Only marked methods can be reached by a call from another
/// client; a call named after any other method is dropped with a log line, so that a hostile member cannot run an
/// ordinary method (leaving the level, creating a character) on every client of the room.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class RemoteCallAttribute : Attribute;
