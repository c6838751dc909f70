using System.Runtime.InteropServices;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// Hands the drawing queued so far to the graphics driver without waiting for it. A software driver starts filling
/// the picture's pixels on its own threads at once instead of at the buffer swap, so the main thread can go on with
/// other work meanwhile. Main thread, window open.
/// </summary>
internal static partial class GraphicsQueue
{
    /// <summary>Sends the queued drawing on its way; where the system's GL library is not known, the swap does it later.</summary>
    public static void Submit()
    {
        if (OperatingSystem.IsLinux())
        {
            glFlush();
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
