using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop;
using Sectorfall.Platform.Desktop.Rendering;

namespace Sectorfall.Bench.Rendering;

/// <summary>The 1280×720 window a drawing benchmark runs in.</summary>
internal static class BenchWindow
{
    /// <summary>The window opened last, for a frame host.</summary>
    public static DesktopWindow? Opened { get; private set; }

    /// <summary>Opens it; false, with the reason on standard error, when no display takes it.</summary>
    public static bool TryOpen(string title)
    {
        try
        {
            Opened = RenderWindow.Open(1280, 720, title);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Draws the frames of <paramref name="world"/> in the window as the game does: the window's events taken in, then the
    /// frame host drawing <paramref name="layers"/> and showing each picture at the next frame.
    /// </summary>
    public static DesktopFrameHost AddScreens(World world, params IDesktopLayer[] layers)
    {
        var window = Opened ?? throw new InvalidOperationException("Open the bench window first.");
        world.Provide(new WindowEvents());
        var host = world.Provide(new DesktopFrameHost(window));
        foreach (var layer in layers)
        {
            host.AddLayer(layer);
        }

        return host;
    }
}
