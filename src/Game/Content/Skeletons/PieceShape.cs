namespace Sectorfall.Game.Content.Skeletons;

/// <summary>The low-poly solid a bone's mesh piece is made of.</summary>
public enum PieceShape
{
    Box,
    Capsule,
    Sphere,
}
