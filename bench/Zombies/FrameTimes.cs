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

/// <summary>Frame times of a stretch, split into the World's step, the 3D scene, the display and presenting.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> frames = [];
    private readonly List<double> steps = [];
    private readonly List<double> scenes = [];
    private readonly List<double> displays = [];
    private readonly List<double> presents = [];
    private readonly List<double> drawings = [];

    public double Median => Percentile(frames, 0.5);

    public double P95 => Percentile(frames, 0.95);

    /// <summary>The frame without the World's step: scene, display and presenting.</summary>
    public double DrawingMedian => Percentile(drawings, 0.5);

    public double SceneMedian => Percentile(scenes, 0.5);

    public double DisplayMedian => Percentile(displays, 0.5);

    public double PresentMedian => Percentile(presents, 0.5);

    public void Add(long start, long stepped, long scene, long display, long presented)
    {
        frames.Add(Stopwatch.GetElapsedTime(start, presented).TotalMilliseconds);
        steps.Add(Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds);
        scenes.Add(Stopwatch.GetElapsedTime(stepped, scene).TotalMilliseconds);
        displays.Add(Stopwatch.GetElapsedTime(scene, display).TotalMilliseconds);
        presents.Add(Stopwatch.GetElapsedTime(display, presented).TotalMilliseconds);
        drawings.Add(Stopwatch.GetElapsedTime(stepped, presented).TotalMilliseconds);
    }

    public override string ToString() =>
        $"step {Percentile(steps, 0.5):F2} ms, scene {SceneMedian:F2} ms, display {DisplayMedian:F2} ms, present {PresentMedian:F2} ms";

    private static double Percentile(List<double> values, double at)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * at))];
    }
}
