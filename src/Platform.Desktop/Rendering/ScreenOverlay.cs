using Raylib_cs;
using Color = Sectorfall.Platform.Rendering.Color;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// A soft image stretched over the whole screen and blended over the picture, drawn only where it shows: the image
/// is cut into a grid of cells and the cells whose texels (and their filtering neighbours) are all clear are left
/// out, since blending a clear texel changes nothing. The blood and vignette overlays are clear in the middle, and
/// on a software renderer every blended pixel of a full-screen pass costs. Needs an open window; main thread.
/// </summary>
internal sealed class ScreenOverlay : IDisposable
{
    private const int Cells = 16;

    private readonly Texture2D texture;
    private readonly bool[] shown = new bool[Cells * Cells];

    /// <param name="rgba">4 bytes a pixel, rows from the top.</param>
    public ScreenOverlay(byte[] rgba, int size)
    {
        texture = GpuResources.Upload(rgba, size, size);
        for (var cell = 0; cell < shown.Length; cell++)
        {
            shown[cell] = AnyAlpha(rgba, size, cell % Cells, cell / Cells);
        }
    }

    /// <summary>Blends the image, multiplied by <paramref name="tint"/>, over a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Color tint, int width, int height)
    {
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.R, tint.G, tint.B, tint.A);
        for (var cell = 0; cell < shown.Length; cell++)
        {
            if (!shown[cell])
            {
                continue;
            }

            var (u0, v0) = ((float)(cell % Cells) / Cells, (float)(cell / Cells) / Cells);
            var (u1, v1) = (u0 + (1f / Cells), v0 + (1f / Cells));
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
