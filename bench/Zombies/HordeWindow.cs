using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sectorfall.Bench.Rendering;
using Sectorfall.Game.Hud;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Desktop.Ui;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Ui;
using Camera = Sectorfall.Platform.Rendering.Camera;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// The horde in the window: the room master's frame with the whole crowd and every player on screen (a camera over
/// them, fitted each frame) and the display drawn over it, all through the game's frame host, against the floor of the
/// same visible triangles pre-merged into a few static meshes (drawn alone, and with our display over it), through the
/// same host in alternating blocks of the same run. Prints the frame rate at the 95th percentile of frame time, the
/// ratios to both floors, how many zombies and players were on screen, and where the frames went.
/// </summary>
internal static class HordeWindow
{
    private const int Blocks = 8;
    private const int BlockFrames = 150;
    private const int ProfiledFrames = 300;

    public static int Run(string level, string? shot, int zombies, int warmUpFrames)
    {
        if (!BenchWindow.TryOpen("horde bench"))
        {
            return 1;
        }

        try
        {
            using var room = new HordeRoom(level, HordeBench.Players);
            var world = room.Master.World;
            using var renderer = world.Provide(new DesktopRenderer());
            using var painter = new RaylibUiPainter();
            (world.Get<Input>().Device as ScriptedInputDevice)?.SetScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var hud = room.Master.LocalPlayer!.GetComponentInChildren<HUDProcessing>();
            using (world.Enter())
            {
                hud?.CloseHelp();
            }

            HordeBench.SpawnHorde(world, room.Master.LocalPlayer!.Transform.Position, zombies);
            var view = new CrowdView(world);
            var frame = new WindowFrame(world, renderer, painter, view);
            for (var i = 0; i < warmUpFrames; i++)
            {
                if (i % BlockFrames == 0)
                {
                    view.Count();
                }

                frame.Step();
                room.StepOthers();
            }

            var ours = new FrameTimes();
            var floor = new FrameTimes();
            var floorWithDisplay = new FrameTimes();
            var (fewestZombies, fewestPlayers, floorTriangles, floorMeshes, floorVertices) = (int.MaxValue, int.MaxValue, 0, 0, 0);
            for (var block = 0; block < Blocks; block++)
            {
                for (var i = 0; i < BlockFrames; i++)
                {
                    frame.Step(ours);
                    room.StepOthers();
                }

                view.Count();
                fewestZombies = Math.Min(fewestZombies, view.ZombiesOnScreen);
                fewestPlayers = Math.Min(fewestPlayers, view.PlayersOnScreen);
                using var merged = new MergedFloor(world);
                (floorTriangles, floorMeshes, floorVertices) = (merged.Triangles, merged.Meshes, merged.Vertices);
                // The floor's frames step neither the World nor the master's connection: half a block each, alone and
                // with the display, keeps that stretch short enough for the room server's time-out on a loaded machine.
                for (var i = 0; i < BlockFrames; i++)
                {
                    var withDisplay = i >= BlockFrames / 2;
                    frame.DrawFloor(merged, withDisplay ? floorWithDisplay : floor, withDisplay);
                }
            }

            var drawn = renderer.LastFrame;
            Console.WriteLine($"window on {level}: {view.Zombies} zombies and {view.Players} players, on screen at the end of each block at least {fewestZombies} zombies and {fewestPlayers} players; the display drawn{(hud is null ? " (no display found)" : string.Empty)}; load average {HordeBench.LoadAverage()}");
            Console.WriteLine($"  room master's frame median {ours.Median:F2} ms, p95 {ours.P95:F2} ms: {1000.0 / ours.P95:F0} frames per second at the 95th percentile (target >= 60)");
            Console.WriteLine($"  the floor, the same {floorTriangles} visible triangles as {floorMeshes} pre-merged static meshes through the same frame host: median {floor.Median:F2} ms ({floor}), p95 {floor.P95:F2} ms; " +
                $"our frame {ours.Median / floor.Median:F2}× the floor at the median, {ours.P95 / floor.P95:F2}× at p95 (target <= 1.25)");
            Console.WriteLine($"  the floor with our display drawn over it: median {floorWithDisplay.Median:F2} ms, p95 {floorWithDisplay.P95:F2} ms; " +
                $"our frame {ours.Median / floorWithDisplay.Median:F2}× it at the median, {ours.P95 / floorWithDisplay.P95:F2}× at p95");
            Console.WriteLine($"  our frame by part (medians): {ours}");
            Console.WriteLine($"  processor time per frame (means; all threads counts the driver's filling pixels): ours {ours.MainProcessorMean:F2} ms on the main thread, {ours.AllProcessorMean:F2} ms in all threads; " +
                $"the floor {floor.MainProcessorMean:F2} ms and {floor.AllProcessorMean:F2} ms; with our display {floorWithDisplay.MainProcessorMean:F2} ms and {floorWithDisplay.AllProcessorMean:F2} ms");
            Console.WriteLine($"  last frame: {drawn.DrawCalls} draw calls, {drawn.Triangles} triangles (shadow pass included), {drawn.Particles} particles, {drawn.Culled} culled");
            Profile(room, frame, floorVertices);
            if (shot is not null)
            {
                frame.Step(shot: shot);
                Console.WriteLine($"  screenshot {shot}");
            }

            return 0;
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    /// <summary>
    /// What the moving pieces handed the driver in the last frame, and the time per vertex our piece calls took beside the
    /// floor's calls: a software driver runs each call's vertices through its vertex stage and sorts its triangles into
    /// tiles before the call returns, on the main thread.
    /// </summary>
    private static void MovingPieces(FrameProfile profile, WindowFrame frame, int floorVertices)
    {
        var counts = frame.Renderer.LastFrame.Moving;
        var moving = profile.PartsPerFrame().FirstOrDefault(part => part.Part == "DesktopRenderer.DrawOpaque.Moving").Milliseconds;
        Console.WriteLine($"  moving pieces (last frame): {counts.Calls} calls placing {counts.Slots} pieces with {counts.Vertices} vertices, " +
            $"{counts.Collapsed} of them collapsed to a point ({counts.CollapsedVertices} vertices); per vertex handed to the driver ours {NanosecondsEach(moving, counts.Vertices):F0} ns " +
            $"({moving:F2} ms per frame), the floor's calls {NanosecondsEach(frame.FloorCallsMean, floorVertices):F0} ns ({frame.FloorCallsMean:F2} ms for {floorVertices} vertices)");
    }

    private static double NanosecondsEach(double milliseconds, int count) => count == 0 ? 0 : milliseconds * 1e6 / count;

    /// <summary>The World's phases over a stretch of drawn frames (the drawing itself is the bench's, outside them).</summary>
    private static void Profile(HordeRoom room, WindowFrame frame, int floorVertices)
    {
        var profile = room.Master.World.Profile;
        profile.Reset();
        profile.Enabled = true;
        profile.ByPart = true;
        var times = new FrameTimes();
        for (var i = 0; i < ProfiledFrames; i++)
        {
            frame.Step(times);
            room.StepOthers();
        }

        profile.Enabled = false;
        profile.ByPart = false;
        Console.WriteLine("  per frame, by phase of the World's step (means):");
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            Console.WriteLine($"    {phase,-20} {profile.MillisecondsPerFrame(phase):F3} ms");
        }

        var showing = profile.MillisecondsPerFrame(FramePhase.Draw) - times.SceneMean - times.DisplayMean;
        Console.WriteLine($"    of the drawing step: scene {times.SceneMean:F3} ms, display {times.DisplayMean:F3} ms, showing the previous picture (the driver finishing its pixels while the World simulated, and the swap) {showing:F3} ms");
        MovingPieces(profile, frame, floorVertices);
        Console.WriteLine("  costliest parts (the drawing step's own parts among them):");
        foreach (var (part, milliseconds) in profile.PartsPerFrame().Take(12))
        {
            Console.WriteLine($"    {part,-44} {milliseconds:F3} ms");
        }
    }
}
