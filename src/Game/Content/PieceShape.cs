namespace Sectorfall.Game.Content;

/// <summary>The low-poly solid a bone's mesh piece is made of.</summary>
public enum PieceShape
{
    Box,
    Capsule,
    Sphere,
}
