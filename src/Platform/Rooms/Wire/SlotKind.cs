namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>What one slot of streamed state holds; a 3-vector takes three slots, a rotation a head and two parts.</summary>
internal enum SlotKind : byte
{
    Int = 1,
    Float,
    Bool,
    Text,

    /// <summary>One coordinate of a 3-vector, in thousandths.</summary>
    Coordinate,

    /// <summary>A rotation's first slot: which component is largest (two bits) and the first of the other three.</summary>
    RotationHead,

    /// <summary>One of the other two components of a rotation.</summary>
    RotationPart,
}
