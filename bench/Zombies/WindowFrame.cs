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

/// <summary>One frame of the master in the window: step, fit the view over the crowd, draw the scene and the display, present.</summary>
internal sealed class WindowFrame(World world, DesktopRenderer renderer, RaylibUiPainter painter, CrowdView view)
{
    private readonly UiSystem ui = world.Get<UiSystem>();

    public void Step(FrameTimes? times = null, string? shot = null)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        world.Step(HordeBench.Frame);
        view.Fit();
        var stepped = Stopwatch.GetTimestamp();
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var scene = Stopwatch.GetTimestamp();
        using (world.Enter())
        {
            painter.Draw(ui);
        }

        var display = Stopwatch.GetTimestamp();
        if (shot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            RenderWindow.SaveScreenshot(shot);
        }

        Raylib.EndDrawing();
        times?.Add(start, stepped, scene, display, Stopwatch.GetTimestamp());
    }

    public void DrawFloor(MergedFloor floor, FrameTimes times)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        floor.Draw(renderer, RenderWorld.Of(world).MainCamera!, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        var drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        times.Add(start, start, drawn, drawn, Stopwatch.GetTimestamp());
    }
}
