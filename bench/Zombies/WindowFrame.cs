using System.Diagnostics;
using System.Numerics;
using Sectorfall.Bench.Rendering;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Desktop.Ui;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// One frame of the master in the window, drawn by the game's frame host: the World steps, then the host shows the
/// picture drawn the frame before, fits the view over the crowd, draws the scene and the display and hands the new
/// picture to the driver. The floor's frames go through the same host without a step.
/// </summary>
internal sealed class WindowFrame
{
    private readonly World world;
    private readonly DesktopRenderer renderer;
    private readonly RaylibUiPainter painter;
    private readonly CrowdView view;
    private readonly UiSystem ui;
    private readonly DesktopFrameHost host;
    private MergedFloor? floor;
    private bool display = true;
    private long layersStart;
    private long sceneEnd;
    private long displayEnd;
    private double floorCalls;
    private int floorFrames;

    public WindowFrame(World world, DesktopRenderer renderer, RaylibUiPainter painter, CrowdView view)
    {
        (this.world, this.renderer, this.painter, this.view) = (world, renderer, painter, view);
        ui = world.Get<UiSystem>();
        host = BenchWindow.AddScreens(world, new DrawnLayer(DrawScene), new DrawnLayer(DrawDisplay));
    }

    public DesktopRenderer Renderer => renderer;

    /// <summary>Mean milliseconds the floor's draw calls took per frame (see <see cref="MergedFloor.Draw"/>).</summary>
    public double FloorCallsMean => floorFrames == 0 ? 0 : floorCalls / floorFrames;

    /// <summary>A frame of ours: the World's step, its drawing step included.</summary>
    public void Step(FrameTimes? times = null, string? shot = null)
    {
        if (shot is not null)
        {
            host.RequestScreenshot(shot);
        }

        var (main, all) = (ThreadClock.Milliseconds(), ThreadClock.ProcessMilliseconds());
        var start = Stopwatch.GetTimestamp();
        world.Step(HordeBench.Frame);
        times?.Add(start, layersStart, sceneEnd, displayEnd, Stopwatch.GetTimestamp());
        times?.AddProcessor(main, all);
    }

    /// <summary>A frame of the floor, with or without our display over it.</summary>
    public void DrawFloor(MergedFloor merged, FrameTimes times, bool withDisplay)
    {
        (floor, display) = (merged, withDisplay);
        var (main, all) = (ThreadClock.Milliseconds(), ThreadClock.ProcessMilliseconds());
        var start = Stopwatch.GetTimestamp();
        host.DrawFrame();
        times.Add(start, layersStart, sceneEnd, displayEnd, Stopwatch.GetTimestamp());
        times.AddProcessor(main, all);
        (floor, display) = (null, true);
    }

    private void DrawScene(int width, int height)
    {
        layersStart = Stopwatch.GetTimestamp();
        if (floor is null)
        {
            view.Fit();
            renderer.Draw(width, height);
        }
        else
        {
            floorCalls += floor.Draw(renderer, RenderWorld.Of(world).MainCamera!, new Vector2(width, height));
            floorFrames++;
        }

        sceneEnd = Stopwatch.GetTimestamp();
    }

    private void DrawDisplay(int width, int height)
    {
        if (display)
        {
            using (world.Enter())
            {
                painter.Draw(ui);
            }
        }

        displayEnd = Stopwatch.GetTimestamp();
    }
}
