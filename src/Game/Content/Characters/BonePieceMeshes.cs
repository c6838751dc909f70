using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Characters;

/// <summary>The low-poly mesh of a bone's piece; pieces of one size share a mesh.</summary>
public static class BonePieceMeshes
{
    public static Mesh For(BonePiece piece) => For(piece.Shape, piece.Size);

    /// <summary>The mesh of a solid of <paramref name="size"/> metres (full extents) of a shape.</summary>
    public static Mesh For(PieceShape shape, Vector3 size) => shape switch
    {
        PieceShape.Capsule => PrimitiveMeshes.Capsule(MathF.Min(size.X, size.Z) / 2, size.Y, 8, 2),
        PieceShape.Sphere => PrimitiveMeshes.Sphere(size.X, 8, 5),
        _ => PrimitiveMeshes.Box(size),
    };
}
