using Raylib_cs;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// An off-screen picture a fraction of the window's size: the world is drawn into it between <see cref="Begin"/> and
/// <see cref="End"/>, and <see cref="End"/> stretches it over the window, so fewer pixels are shaded. Main thread;
/// remade when the window's size or the fraction changes.
/// </summary>
internal sealed class ScaledTarget : IDisposable
{
    private RenderTexture2D target;
    private bool allocated;

    /// <summary>Starts drawing into a target of <paramref name="scale"/> times <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height, float scale)
    {
        var (targetWidth, targetHeight) = (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
        if (!allocated || target.Texture.Width != targetWidth || target.Texture.Height != targetHeight)
        {
            Dispose();
            target = Raylib.LoadRenderTexture(targetWidth, targetHeight);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            allocated = true;
        }

        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends drawing into the target and draws it over the whole window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void End(int width, int height)
    {
        Raylib.EndTextureMode();
        var texture = target.Texture;

        // Render targets are stored bottom row first.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f,
            Color.White);
    }

    public void Dispose()
    {
        if (allocated)
        {
            Raylib.UnloadRenderTexture(target);
            allocated = false;
        }
    }
}
