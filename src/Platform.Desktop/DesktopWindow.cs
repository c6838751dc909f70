using Raylib_cs;

namespace Sectorfall.Platform.Desktop;

/// <summary>
/// The game's single window and its drawing context. Open, use and dispose on the main thread;
/// raylib allows one window per process.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private bool open = true;

    internal DesktopWindow()
    {
    }

    /// <summary>Current drawable width in pixels.</summary>
    public int Width => Raylib.GetScreenWidth();

    /// <summary>Current drawable height in pixels.</summary>
    public int Height => Raylib.GetScreenHeight();

    /// <summary>True once the user asked to close the window (close button or window manager).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window; throws when no display can be reached.</summary>
    /// <param name="width">Initial width in pixels.</param>
    /// <param name="height">Initial height in pixels.</param>
    public static DesktopWindow Open(int width, int height, string title, bool resizable)
    {
        NativeWindow.Open(width, height, title, resizable);

        // Escape is the game's pause key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Math.Min(width, 640), Math.Min(height, 360));
        return new DesktopWindow();
    }

    /// <summary>
    /// Writes what has been drawn so far in the current frame to <paramref name="path"/> as a PNG file,
    /// whatever its extension. Call between the frame's drawing and its end, so the back buffer still holds it.
    /// </summary>
    /// <returns>False when the image could not be encoded or written.</returns>
    public unsafe bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            using var format = ".png".ToUtf8Buffer();
            var size = 0;
            var data = Raylib.ExportImageToMemory(image, format.AsPointer(), &size);
            if (data == null)
            {
                return false;
            }

            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (folder is not null)
                {
                    Directory.CreateDirectory(folder);
                }

                File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size));
                return true;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>True while the window covers its monitor as a borderless window (the monitor's mode is never changed).</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Covers the monitor with the window, borderless, or gives the window back its size and place; does nothing when
    /// it already is as asked.
    /// </summary>
    public void SetFullScreen(bool on)
    {
        if (on != IsFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    public void Dispose()
    {
        if (open)
        {
            open = false;
            Raylib.CloseWindow();
        }
    }
}
