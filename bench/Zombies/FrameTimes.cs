using System.Diagnostics;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// Frame times of a stretch, split as the frame host runs them: before the layers (the World's simulation, and showing
/// the picture drawn the frame before: the driver finishing its pixels and the swap), the 3D scene, the display, and
/// handing the new picture to the driver (with the World's frame end); and the processor time each frame used on the
/// main thread and in the whole process (the driver's threads filling pixels included), which a busy machine does not
/// stretch as it does the wall clock.
/// </summary>
internal sealed class FrameTimes
{
    private readonly List<double> frames = [];
    private readonly List<double> befores = [];
    private readonly List<double> scenes = [];
    private readonly List<double> displays = [];
    private readonly List<double> afters = [];
    private readonly List<double> mainProcessor = [];
    private readonly List<double> allProcessor = [];

    public double Median => Percentile(frames, 0.5);

    public double P95 => Percentile(frames, 0.95);

    public double P99 => Percentile(frames, 0.99);

    public double BeforeMedian => Percentile(befores, 0.5);

    public double SceneMedian => Percentile(scenes, 0.5);

    public double SceneMean => scenes.Count == 0 ? 0 : scenes.Average();

    public double DisplayMedian => Percentile(displays, 0.5);

    public double DisplayMean => displays.Count == 0 ? 0 : displays.Average();

    public double AfterMedian => Percentile(afters, 0.5);

    /// <summary>Mean processor milliseconds per frame on the main thread.</summary>
    public double MainProcessorMean => mainProcessor.Count == 0 ? 0 : mainProcessor.Average();

    /// <summary>Mean processor milliseconds per frame over all the process's threads.</summary>
    public double AllProcessorMean => allProcessor.Count == 0 ? 0 : allProcessor.Average();

    /// <summary>Notes the processor time of the frame just timed, from readings taken at its start.</summary>
    public void AddProcessor(double mainAtStart, double allAtStart)
    {
        mainProcessor.Add(ThreadClock.Milliseconds() - mainAtStart);
        allProcessor.Add(ThreadClock.ProcessMilliseconds() - allAtStart);
    }

    public void Add(long start, long layersStart, long sceneEnd, long displayEnd, long end)
    {
        frames.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        befores.Add(Stopwatch.GetElapsedTime(start, layersStart).TotalMilliseconds);
        scenes.Add(Stopwatch.GetElapsedTime(layersStart, sceneEnd).TotalMilliseconds);
        displays.Add(Stopwatch.GetElapsedTime(sceneEnd, displayEnd).TotalMilliseconds);
        afters.Add(Stopwatch.GetElapsedTime(displayEnd, end).TotalMilliseconds);
    }

    public override string ToString() =>
        $"before the layers {BeforeMedian:F2} ms, scene {SceneMedian:F2} ms, display {DisplayMedian:F2} ms, handing over {AfterMedian:F2} ms";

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
