using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sectorfall.Bench.Rendering;
using Sectorfall.Platform.Desktop.Rendering;
using Color = Sectorfall.Platform.Rendering.Color;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// What the hurt player's screen blood costs the driver to fill, apart from any scene: in the 1280×720 window, frames
/// of <see cref="Layers"/> blood overlays at half strength over a cleared picture, each frame waited for until the
/// driver has finished its pixels, against frames of the clear alone; prints the milliseconds one overlay adds
/// (median over the frames), and how much of the screen the overlay is drawn on. `gore overlay`.
/// </summary>
internal static partial class GoreOverlayBench
{
    private const int Layers = 10;
    private const int Frames = 60;
    private const int Rounds = 5;

    public static int Run()
    {
        if (!BenchWindow.TryOpen("gore overlay bench"))
        {
            return 1;
        }

        try
        {
            var image = OverlayImages.Blood(512, 1234);
            using var blood = new ScreenOverlay(image, 512);
            var (with, without) = (new List<double>(), new List<double>());
            Time(blood, 0, 10);
            for (var round = 0; round < Rounds; round++)
            {
                without.AddRange(Time(blood, 0, Frames));
                with.AddRange(Time(blood, Layers, Frames));
            }

            with.Sort();
            without.Sort();
            var perLayer = (with[with.Count / 2] - without[without.Count / 2]) / Layers;
            Console.WriteLine($"screen blood at half strength over 1280×720: {perLayer:F3} ms of the driver's work per overlay " +
                $"(frame median {with[with.Count / 2]:F2} ms with {Layers}, {without[without.Count / 2]:F2} ms without); load average {HordeBench.LoadAverage()}");
            var cover = OverlayCover.Of(image, 512, 1280, 720, ScreenOverlay.Block);
            Console.WriteLine($"  drawn on {cover.Sum(r => (r.Right - r.Left) * (r.Bottom - r.Top)) * 100.0 / (1280 * 720):F0} % of the screen in {cover.Count} rectangles of whole {ScreenOverlay.Block}-pixel blocks, one texel read a pixel");
            return 0;
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    /// <summary>Milliseconds of each of <paramref name="frames"/> frames drawing <paramref name="layers"/> overlays, each finished by the driver.</summary>
    private static List<double> Time(ScreenOverlay blood, int layers, int frames)
    {
        var times = new List<double>(frames);
        var clock = new Stopwatch();
        for (var frame = 0; frame < frames; frame++)
        {
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Gray);
            for (var layer = 0; layer < layers; layer++)
            {
                blood.Draw(Color.White with { A = 0.5f }, 1280, 720);
            }

            Rlgl.DrawRenderBatchActive();
            glFinish();
            times.Add(clock.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
        }

        return times;
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
