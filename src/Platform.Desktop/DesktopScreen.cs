using Raylib_cs;
using Sectorfall.Platform.Device;

namespace Sectorfall.Platform.Desktop;

/// <summary>The window's drawable area and the density of the monitor it is on. Main thread, window open.</summary>
public sealed class DesktopScreen : IScreenInfo
{
    /// <summary>What a monitor that does not report its physical size counts as.</summary>
    public const float FallbackDpi = 96;

    private const float MillimetresPerInch = 25.4f;

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public float Dpi
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
            var pixels = Raylib.GetMonitorWidth(monitor);
            return millimetres > 0 && pixels > 0 ? pixels * MillimetresPerInch / millimetres : FallbackDpi;
        }
    }
}
