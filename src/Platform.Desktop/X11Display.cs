using System.Runtime.InteropServices;

namespace Sectorfall.Platform.Desktop;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers. raylib crashes the process when it cannot open
/// the display, so the window checks first and fails with a message instead.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>True when an X display can be opened; false when none answers or Xlib is missing.</summary>
    public static bool IsReachable()
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
