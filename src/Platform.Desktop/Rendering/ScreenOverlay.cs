using Raylib_cs;
using Color = Sectorfall.Platform.Rendering.Color;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// A soft image stretched over the whole screen and blended over the picture, made cheap to fill for a software
/// renderer with the same pixels. The image is filtered up to the screen's size once (on the first draw at a size),
/// so each frame reads one texel a pixel instead of blending four; and only the blocks of the screen the image shows
/// on are drawn (<see cref="OverlayCover"/>), since blending a clear texel changes nothing. The blood and vignette
/// overlays are clear in the middle. Needs an open window; main thread.
/// </summary>
internal sealed class ScreenOverlay : IDisposable
{
    /// <summary>Side of the screen blocks, in pixels, that are drawn or left out whole.</summary>
    public const int Block = 32;

    private readonly byte[] rgba;
    private readonly int size;
    private readonly Texture2D image;
    private Texture2D fitted;
    private List<(int Left, int Top, int Right, int Bottom)> shown = [];

    /// <param name="rgba">4 bytes a pixel, rows from the top.</param>
    public ScreenOverlay(byte[] rgba, int size)
    {
        this.rgba = rgba;
        this.size = size;
        image = GpuResources.Upload(rgba, size, size);
    }

    /// <summary>Blends the image, multiplied by <paramref name="tint"/>, over a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Color tint, int width, int height)
    {
        Fit(width, height);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(fitted.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.R, tint.G, tint.B, tint.A);
        foreach (var (left, top, right, bottom) in shown)
        {
            Quad(left, top, right, bottom, width, height, flipped: false);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(image);
        if (fitted.Id != 0)
        {
            Raylib.UnloadTexture(fitted);
        }
    }

    /// <summary>Makes the screen-sized copy of the image and the blocks it shows on, when the screen's size changed.</summary>
    private void Fit(int width, int height)
    {
        if (fitted.Id != 0 && fitted.Width == width && fitted.Height == height)
        {
            return;
        }

        if (fitted.Id != 0)
        {
            Raylib.UnloadTexture(fitted);
        }

        // The driver filters the image into a target of the screen's size exactly as it would while blending it,
        // unblended so the texels keep their own alpha.
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(image.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(1f, 1f, 1f, 1f);
        Quad(0, 0, width, height, width, height, flipped: true);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();

        // Read back and uploaded as an ordinary texture: drawing with the target's own texture made the software
        // driver finish each frame's picture on the spot, holding the game's thread for the whole fill.
        var copy = Raylib.LoadImageFromTexture(target.Texture);
        fitted = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        Raylib.UnloadRenderTexture(target);
        Raylib.SetTextureFilter(fitted, TextureFilter.Point);
        Raylib.SetTextureWrap(fitted, TextureWrap.Clamp);
        shown = OverlayCover.Of(rgba, size, width, height, Block);
    }

    /// <summary>
    /// A rectangle of screen pixels reading the same place of the image. <paramref name="flipped"/> reads it upside
    /// down, for drawing into a target: targets keep their bottom row first, so the copy reads the right way up.
    /// </summary>
    private static void Quad(int left, int top, int right, int bottom, int width, int height, bool flipped)
    {
        Corner(left, top, width, height, flipped);
        Corner(left, bottom, width, height, flipped);
        Corner(right, bottom, width, height, flipped);
        Corner(right, top, width, height, flipped);
    }

    private static void Corner(int x, int y, int width, int height, bool flipped)
    {
        var v = (float)y / height;
        Rlgl.TexCoord2f((float)x / width, flipped ? 1f - v : v);
        Rlgl.Vertex2f(x, y);
    }
}
