using System.Numerics;
using Raylib_cs;
using Color = Sectorfall.Platform.Rendering.Color;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// A soft image stretched over the whole screen and blended over the picture, drawn only where it shows and without
/// a texture: the image is sampled (bilinearly, as a filtered texture would be) at the corners of a fine grid of
/// cells, and the grid is a mesh whose vertex colours carry those samples, so the pixels only blend the colours
/// interpolated between them. Cells whose texels (and their filtering neighbours) are all clear are left out, since
/// blending a clear texel changes nothing. The blood and vignette overlays are smooth and clear in the middle, and on
/// a software renderer every blended pixel of a full-screen pass costs, a texture read in each the more. Needs an open
/// window; main thread.
/// </summary>
internal sealed unsafe class ScreenOverlay : IDisposable
{
    /// <summary>Cells along each side of the grid.</summary>
    public const int Cells = 64;

    private Raylib_cs.Mesh mesh;
    private Raylib_cs.Material material;
    private readonly bool empty;

    /// <param name="rgba">4 bytes a pixel, rows from the top; <paramref name="size"/> a multiple of the grid's cells.</param>
    public ScreenOverlay(byte[] rgba, int size)
    {
        var shown = new List<(int Column, int Row)>();
        for (var row = 0; row < Cells; row++)
        {
            for (var column = 0; column < Cells; column++)
            {
                if (AnyAlpha(rgba, size, column, row))
                {
                    shown.Add((column, row));
                }
            }
        }

        material = Raylib.LoadMaterialDefault();
        empty = shown.Count == 0;
        if (empty)
        {
            return;
        }

        const int side = Cells + 1;
        mesh = new Raylib_cs.Mesh(side * side, shown.Count * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var colours = mesh.ColorsAs<Raylib_cs.Color>();
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var (u, v) = ((float)x / Cells, (float)y / Cells);
                // In front of raylib's screen view, which keeps depths between 0 and -1.
                positions[(y * side) + x] = new Vector3(u, v, -0.5f);
                colours[(y * side) + x] = Sample(rgba, size, u, v);
            }
        }

        mesh.TexCoordsAs<Vector2>().Clear();
        var indices = mesh.IndicesAs<ushort>();
        var at = 0;
        foreach (var (column, row) in shown)
        {
            var (topLeft, bottomLeft) = ((ushort)((row * side) + column), (ushort)(((row + 1) * side) + column));
            var (bottomRight, topRight) = ((ushort)(bottomLeft + 1), (ushort)(topLeft + 1));
            (indices[at], indices[at + 1], indices[at + 2]) = (topLeft, bottomLeft, bottomRight);
            (indices[at + 3], indices[at + 4], indices[at + 5]) = (topLeft, bottomRight, topRight);
            at += 6;
        }

        Raylib.UploadMesh(ref mesh, dynamic: false);
    }

    /// <summary>Blends the image, multiplied by <paramref name="tint"/>, over a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Color tint, int width, int height)
    {
        if (empty)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = DesktopRenderer.ToRaylib(tint);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.DrawMesh(mesh, material, Matrix4x4.CreateScale(width, height, 1f));
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (!empty)
        {
            Raylib.UnloadMesh(mesh);
        }

        material.Shader = default;
        Raylib.MemFree(material.Maps);
    }

    /// <summary>The image at (<paramref name="u"/>, <paramref name="v"/>) as a bilinear texture clamped at its edges gives it.</summary>
    private static Raylib_cs.Color Sample(byte[] rgba, int size, float u, float v)
    {
        var (x, y) = (Math.Clamp((u * size) - 0.5f, 0f, size - 1f), Math.Clamp((v * size) - 0.5f, 0f, size - 1f));
        var (x0, y0) = ((int)x, (int)y);
        var (x1, y1) = (Math.Min(x0 + 1, size - 1), Math.Min(y0 + 1, size - 1));
        var (fx, fy) = (x - x0, y - y0);
        var sample = Vector4.Lerp(
            Vector4.Lerp(Texel(rgba, size, x0, y0), Texel(rgba, size, x1, y0), fx),
            Vector4.Lerp(Texel(rgba, size, x0, y1), Texel(rgba, size, x1, y1), fx),
            fy);
        return new Raylib_cs.Color((byte)MathF.Round(sample.X), (byte)MathF.Round(sample.Y), (byte)MathF.Round(sample.Z), (byte)MathF.Round(sample.W));
    }

    private static Vector4 Texel(byte[] rgba, int size, int x, int y)
    {
        var i = ((y * size) + x) * 4;
        return new Vector4(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Whether any texel a cell's pixels can sample, one texel beyond it on each side, is not clear.</summary>
    private static bool AnyAlpha(byte[] rgba, int size, int column, int row)
    {
        var span = size / Cells;
        var (left, top) = (Math.Max(0, (column * span) - 1), Math.Max(0, (row * span) - 1));
        var (right, bottom) = (Math.Min(size - 1, ((column + 1) * span) + 1), Math.Min(size - 1, ((row + 1) * span) + 1));
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                if (rgba[(((y * size) + x) * 4) + 3] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
