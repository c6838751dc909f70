using Raylib_cs;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// The bare window the renderer's own window test and benchmark draw in (the game's window belongs to the App).
/// No vsync: frames run as fast as they can. Main thread only.
/// </summary>
public static class RenderWindow
{
    /// <summary>Opens a resizable window; throws <see cref="InvalidOperationException"/> when no display or driver takes it.</summary>
    /// <returns>The window, for a frame host to draw in.</returns>
    public static DesktopWindow Open(int width, int height, string title)
    {
        NativeWindow.Open(width, height, title, resizable: true);
        return new DesktopWindow();
    }

    public static void Close() => Raylib.CloseWindow();

    /// <summary>Reads back what the last finished frame shows, as RGBA bytes (rows from the top).</summary>
    public static unsafe (byte[] Pixels, int Width, int Height) ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (bytes, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes what the screen shows to a PNG file at <paramref name="path"/> (any folder).</summary>
    public static void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException($"Could not write the screenshot to {path}.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
