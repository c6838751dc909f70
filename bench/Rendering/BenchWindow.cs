using Sectorfall.Platform.Desktop.Rendering;

namespace Sectorfall.Bench.Rendering;

/// <summary>The 1280×720 window a drawing benchmark runs in.</summary>
internal static class BenchWindow
{
    /// <summary>Opens it; false, with the reason on standard error, when no display takes it.</summary>
    public static bool TryOpen(string title)
    {
        try
        {
            RenderWindow.Open(1280, 720, title);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
    }
}
