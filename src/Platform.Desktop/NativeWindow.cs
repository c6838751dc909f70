using Raylib_cs;

namespace Sectorfall.Platform.Desktop;

/// <summary>Opens raylib's one window, or says why it cannot, instead of letting raylib crash the process.</summary>
internal static class NativeWindow
{
    /// <summary>Raylib's log level while the window is open: its warnings and errors, not its INFO lines.</summary>
    public const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when no display or driver takes it.</summary>
    public static void Open(int width, int height, string title, bool resizable)
    {
        using var display = OperatingSystem.IsLinux()
            ? X11Display.TryConnect() ?? throw new InvalidOperationException(
                $"The window could not be opened: no X display answers at DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}' (run under a desktop session or a virtual screen such as xvfb-run).")
            : null;

        Raylib.SetTraceLogLevel(TraceLevel);
        if (resizable)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        }

        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened: the graphics driver refused it.");
        }
    }
}
