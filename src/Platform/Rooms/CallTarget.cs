namespace Sectorfall.Platform.Rooms;

/// <summary>Who runs a remote call.</summary>
public enum CallTarget : byte
{
    /// <summary>Every client of the room; the sender runs it at once.</summary>
    All,

    /// <summary>Every client but the sender.</summary>
    Others,

    /// <summary>The room master only (at once, when the sender is the room master). Never buffered.</summary>
    MasterClient,
}
