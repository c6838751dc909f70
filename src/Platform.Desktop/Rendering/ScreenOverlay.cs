using Raylib_cs;
using Color = Sectorfall.Platform.Rendering.Color;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// A soft image stretched over the whole screen and blended over the picture, drawn only where it shows: the image
/// is cut into a fine grid of cells and the cells whose texels (and their filtering neighbours) are all clear are left
/// out, since blending a clear texel changes nothing; the cells left in each row are drawn as strips of neighbours.
/// The blood and vignette overlays are clear in the middle, and on a software renderer every blended pixel of a
/// full-screen pass costs. Needs an open window; main thread.
/// </summary>
internal sealed class ScreenOverlay : IDisposable
{
    private const int Cells = 64;

    private readonly Texture2D texture;

    /// <summary>The runs of shown cells, row by row: the row and the first and last column of each.</summary>
    private readonly List<(int Row, int First, int Last)> strips = [];

    /// <param name="rgba">4 bytes a pixel, rows from the top; <paramref name="size"/> a multiple of the grid's cells.</param>
    public ScreenOverlay(byte[] rgba, int size)
    {
        texture = GpuResources.Upload(rgba, size, size);
        for (var row = 0; row < Cells; row++)
        {
            for (var column = 0; column < Cells; column++)
            {
                if (!AnyAlpha(rgba, size, column, row))
                {
                    continue;
                }

                var first = column;
                while (column + 1 < Cells && AnyAlpha(rgba, size, column + 1, row))
                {
                    column++;
                }

                strips.Add((row, first, column));
            }
        }
    }

    /// <summary>Blends the image, multiplied by <paramref name="tint"/>, over a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Color tint, int width, int height)
    {
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.R, tint.G, tint.B, tint.A);
        foreach (var (row, first, last) in strips)
        {
            var (u0, v0) = ((float)first / Cells, (float)row / Cells);
            var (u1, v1) = ((float)(last + 1) / Cells, (float)(row + 1) / Cells);
            Corner(u0, v0, width, height);
            Corner(u0, v1, width, height);
            Corner(u1, v1, width, height);
            Corner(u1, v0, width, height);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    public void Dispose() => Raylib.UnloadTexture(texture);

    private static void Corner(float u, float v, int width, int height)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(u * width, v * height);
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
