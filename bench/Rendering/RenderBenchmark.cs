using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Bench.Rendering;

/// <summary>
/// Frames per second in a real 1280×720 window for the level-sized scene with 0, 10, 30 and 60 characters: our
/// renderer (lit shader, culling, scene walk; with and without sun shadows) against raylib's default shader drawing
/// the same meshes at the same matrices in the same run. Also counts bytes allocated per steady-state frame.
/// Run: <c>dotnet run -c Release --project bench -- render [frames] [shadow map texels]</c> with a display.
/// </summary>
public static class RenderBenchmark
{
    private const int WarmUpFrames = 20;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 80;
        var shadowMapSize = args.Length > 1 && int.TryParse(args[1], out var texels) ? texels : 2048;
        if (!RenderWindow.Open(1280, 720, "rendering benchmark"))
        {
            Console.Error.WriteLine("No display: the rendering benchmark needs a window.");
            return 1;
        }

        try
        {
            Console.WriteLine($"median of {Rounds} interleaved rounds of {frames} frames at 1280×720, shadow map {shadowMapSize}²");
            Console.WriteLine($"{"characters",10} {"triangles",10} {"draws",6} {"raylib fps",11} {"ours fps",9} {"ratio",6} {"shadows fps",12} {"bytes/frame",12}");
            foreach (var characters in new[] { 0, 10, 30, 60 })
            {
                var results = new List<Result>[3];
                for (var m = 0; m < results.Length; m++)
                {
                    results[m] = [];
                }

                // Modes take turns so that drifting machine load hits them alike.
                for (var round = 0; round < Rounds; round++)
                {
                    for (var m = 0; m < results.Length; m++)
                    {
                        results[m].Add(Measure(characters, (Mode)m, frames, shadowMapSize));
                    }
                }

                var (bare, ours, shadowed) = (Median(results[0]), Median(results[1]), Median(results[2]));
                Console.WriteLine(
                    $"{characters,10} {ours.Stats.Triangles,10} {ours.Stats.DrawCalls,6} {bare.Fps,11:F0} {ours.Fps,9:F0} {bare.Fps / ours.Fps,6:F2} {shadowed.Fps,12:F0} {ours.BytesPerFrame,12:F0}");
            }
        }
        finally
        {
            RenderWindow.Close();
        }

        return 0;
    }

    private static Result Median(List<Result> results) => results.OrderBy(r => r.Fps).ElementAt(results.Count / 2);

    private static Result Measure(int characters, Mode mode, int frames, int shadowMapSize)
    {
        using var world = new World();
        var renderer = world.Provide(new DesktopRenderer(shadowMapSize));
        var bench = new BenchScene(world, characters, shadows: mode == Mode.LitWithShadows);
        var bare = mode == Mode.RaylibDefault ? new BareDrawing(world, renderer) : null;
        var clock = new Stopwatch();
        var seconds = 0.0;
        long allocated = 0;
        for (var frame = -WarmUpFrames; frame < frames; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            Raylib.BeginDrawing();
            bench.Animate(frame / 60f);
            if (bare is null)
            {
                world.Step(1f / 60f);
            }
            else
            {
                bare.Draw();
            }

            Raylib.EndDrawing();
            if (frame >= 0)
            {
                seconds += clock.Elapsed.TotalSeconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        var stats = renderer.LastFrame;
        renderer.Dispose();
        return new Result(frames / seconds, (double)allocated / frames, stats);
    }

    private enum Mode
    {
        RaylibDefault,
        Lit,
        LitWithShadows,
    }

    private readonly record struct Result(double Fps, double BytesPerFrame, RenderStats Stats);

    /// <summary>Every renderer's mesh drawn with raylib's default material at its current matrix: no culling, no lights.</summary>
    private sealed class BareDrawing
    {
        private readonly World world;
        private readonly DesktopRenderer renderer;
        private readonly MeshRenderer[] renderers;
        private readonly Raylib_cs.Mesh[] meshes;
        private readonly Raylib_cs.Color[] colors;
        private Raylib_cs.Material material = Raylib.LoadMaterialDefault();

        public BareDrawing(World world, DesktopRenderer renderer)
        {
            this.world = world;
            this.renderer = renderer;
            renderers = [.. RenderWorld.Of(world).Renderers];
            meshes = [.. renderers.Select(r => renderer.Uploaded(r.Mesh!))];
            colors = [.. renderers.Select(r => ToBytes(r.SharedMaterial!.Color))];
        }

        public unsafe void Draw()
        {
            var camera = RenderWorld.Of(world).MainCamera!;
            Raylib.ClearBackground(ToBytes(camera.BackgroundColor));
            renderer.BeginWorldView(camera, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            for (var i = 0; i < renderers.Length; i++)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                Raylib.DrawMesh(meshes[i], material, Matrix4x4.Transpose(renderers[i].Transform.LocalToWorld));
            }

            renderer.EndWorldView();
        }

        private static Raylib_cs.Color ToBytes(Sectorfall.Platform.Rendering.Color c) =>
            new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);
    }
}
