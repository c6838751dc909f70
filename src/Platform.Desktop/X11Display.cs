using System.Runtime.InteropServices;

namespace Sectorfall.Platform.Desktop;

/// <summary>
/// A connection of our own to the X server named by DISPLAY. raylib crashes the process when it cannot open
/// the display, so the window connects first and fails with a message instead; and it holds this connection
/// while raylib connects, because an X server that resets when its last client leaves (a virtual screen
/// started without -noreset) would refuse raylib in the middle of that reset.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private const string Library = "libX11.so.6";

    private nint display;

    private X11Display(nint display) => this.display = display;

    /// <summary>Connects to the display; null when none answers or Xlib is missing.</summary>
    public static X11Display? TryConnect()
    {
        try
        {
            var display = XOpenDisplay(0);
            return display == 0 ? null : new X11Display(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (display != 0)
        {
            _ = XCloseDisplay(display);
            display = 0;
        }
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
