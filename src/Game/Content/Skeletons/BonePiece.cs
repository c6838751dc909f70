using System.Numerics;

namespace Sectorfall.Game.Content.Skeletons;

/// <summary>
/// The mesh piece a bone carries, as data for the renderer: a solid of <paramref name="Size"/> metres (full
/// extents) centred at <paramref name="Offset"/> in the bone's axes, in a skin colour slot.
/// </summary>
public sealed record BonePiece(PieceShape Shape, Vector3 Size, Vector3 Offset, int ColourSlot = 0);
