using System.Numerics;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>Raylib reads its matrices column by column: System.Numerics row-vector matrices go in transposed.</summary>
internal static class RaylibMatrix
{
    public static Matrix4x4 From(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);
}
