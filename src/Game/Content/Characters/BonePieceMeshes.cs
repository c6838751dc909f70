using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Characters;

/// <summary>The low-poly mesh of a bone's piece; pieces of one size share a mesh.</summary>
public static class BonePieceMeshes
{
    public static Mesh For(BonePiece piece) => piece.Shape switch
    {
        PieceShape.Capsule => PrimitiveMeshes.Capsule(MathF.Min(piece.Size.X, piece.Size.Z) / 2, piece.Size.Y, 8, 2),
        PieceShape.Sphere => PrimitiveMeshes.Sphere(piece.Size.X, 8, 5),
        _ => PrimitiveMeshes.Box(piece.Size),
    };
}
