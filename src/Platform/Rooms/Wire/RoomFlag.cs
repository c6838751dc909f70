namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>The room option a change request sets.</summary>
internal enum RoomFlag : byte
{
    Open = 1,
    Visible,
}
