/*
 * Times the same animated scene drawn in three modes and prints one table row for each character
 * count. Run opens the window, has Measure run each mode once per round, and takes a Median per
 * mode for the row. Measure builds a new world and renderer each time, so no scene state carries
 * over from one measurement to the next. For the floor mode it first calls FloorOf, since the
 * merged meshes are made from what a drawn frame left visible. The one window stays open across
 * the whole run.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sectorfall.Bench.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Bench.Rendering;

/// <summary>
/// Frames per second in a real 1280×720 window for the level-sized scene with 0, 10, 30 and 60 characters: our
/// renderer (lit shader, culling, scene walk; with and without sun shadows) against the floor of the same visible
/// triangles pre-merged into a few static meshes (<see cref="MergedFloor"/>) in the same run. Also counts bytes
/// allocated per steady-state frame.
/// Run: <c>dotnet run -c Release --project bench -- render [frames] [shadow map texels]</c> with a display.
/// </summary>
public static class RenderBenchmark
{
    /// <summary>
    /// Frames with negative numbers: drawn like the rest but left out of the sums.
    /// </summary>
    private const int WarmUpFrames = 20;
    /// <summary>
    /// Odd, so that a middle result exists: 5 / 2 gives index 2, the third of five.
    /// </summary>
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 80;
        var shadowMapSize = args.Length > 1 && int.TryParse(args[1], out var texels) ? texels : 2048;
        if (!BenchWindow.TryOpen("rendering benchmark"))
        {
            return 1;
        }

        try
        {
            Console.WriteLine($"median of {Rounds} interleaved rounds of {frames} frames at 1280×720, shadow map {shadowMapSize}²");
            Console.WriteLine($"{"characters",10} {"triangles",10} {"draws",6} {"floor fps",10} {"ours fps",9} {"ratio",6} {"shadows fps",12} {"bytes/frame",12}   processor ms/frame, all threads: floor, ours, shadows");
            foreach (var characters in new[] { 0, 10, 30, 60 })
            {
                // The slot number is cast to BenchMode, so the enum's values 0, 1 and 2 must stay
                // floor, lit and lit with shadows for the columns to match.
                var results = new List<BenchResult>[3];
                for (var m = 0; m < results.Length; m++)
                {
                    results[m] = [];
                }

                // Modes take turns so that drifting machine load hits them alike.
                for (var round = 0; round < Rounds; round++)
                {
                    for (var m = 0; m < results.Length; m++)
                    {
                        results[m].Add(Measure(characters, (BenchMode)m, frames, shadowMapSize));
                    }
                }

                var (floor, ours, shadowed) = (Median(results[0]), Median(results[1]), Median(results[2]));
                // The ratio is floor over ours: 600 against 300 fps prints 2.00. The bytes column
                // shows the larger of the two lit modes.
                Console.WriteLine(
                    $"{characters,10} {ours.Stats.Triangles,10} {ours.Stats.DrawCalls,6} {floor.Fps,10:F0} {ours.Fps,9:F0} {floor.Fps / ours.Fps,6:F2} {shadowed.Fps,12:F0} {Math.Max(ours.BytesPerFrame, shadowed.BytesPerFrame),12:F0}   {floor.ProcessorMilliseconds,5:F2} {ours.ProcessorMilliseconds,5:F2} {shadowed.ProcessorMilliseconds,5:F2}");
            }
        }
        finally
        {
            RenderWindow.Close();
        }

        return 0;
    }

    /// <summary>What our renderer's first frame of the scene saw, merged.</summary>
    private static MergedFloor FloorOf(World world, DesktopRenderer renderer, BenchScene bench)
    {
        // One full frame has to be drawn before the merge, because MergedFloor skips renderers
        // that are not marked visible.
        Raylib.BeginDrawing();
        bench.Animate(0f);
        world.Step(1f / 60f);
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        return new MergedFloor(world);
    }

    /// <summary>
    /// Picks a whole result by its frame rate, so the processor time and bytes beside it come from
    /// that same measurement.
    /// </summary>
    private static BenchResult Median(List<BenchResult> results) => results.OrderBy(r => r.Fps).ElementAt(results.Count / 2);

    private static BenchResult Measure(int characters, BenchMode mode, int frames, int shadowMapSize)
    {
        using var world = new World();
        var renderer = world.Provide(new DesktopRenderer(shadowMapSize));
        var bench = new BenchScene(world, characters, shadows: mode == BenchMode.LitWithShadows);
        using var floor = mode == BenchMode.MergedFloor ? FloorOf(world, renderer, bench) : null;
        var clock = new Stopwatch();
        var seconds = 0.0;
        long allocated = 0;
        var processor = 0.0;
        // With 80 frames this draws 100: -20 to -1 warm up, 0 to 79 count.
        for (var frame = -WarmUpFrames; frame < frames; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var processorBefore = ThreadClock.ProcessMilliseconds();
            clock.Restart();
            Raylib.BeginDrawing();
            // Runs in the floor mode too, so both sides pay for it, though the merged meshes keep
            // their first pose.
            bench.Animate(frame / 60f);
            if (floor is null)
            {
                world.Step(1f / 60f);
                renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            else
            {
                floor.Draw(renderer, RenderWorld.Of(world).MainCamera!, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            }

            // Inside the timed span, so handing the frame to the window counts as well.
            Raylib.EndDrawing();
            if (frame >= 0)
            {
                seconds += clock.Elapsed.TotalSeconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                processor += ThreadClock.ProcessMilliseconds() - processorBefore;
            }
        }

        // Read before the renderer is disposed.
        var stats = renderer.LastFrame;
        renderer.Dispose();
        return new BenchResult(frames / seconds, processor / frames, (double)allocated / frames, stats);
    }
}
