using System.Diagnostics;
using Sectorfall.Bench.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Bench.Hud;

/// <summary>
/// What the display costs a frame, against the frame it is part of: one player alone in map1_0 (or `level=NAME`),
/// headless. It times the display's own per-frame work through the World's profile, and the widget layer's building of
/// the frame's drawing commands (which the window does once a frame) with a stopwatch, each over 1200 frames, and
/// reports both per frame and as a share of the whole frame.
/// </summary>
public static class HudBench
{
    private const int Frames = 1200;

    public static int Run(string[] args)
    {
        var levelName = HordeBench.Option(args, "level") ?? "map1_0";
        if (!LevelKey.TryParse(levelName, out var key))
        {
            Console.Error.WriteLine($"No level '{levelName}' (levels are named like map1_0).");
            return 2;
        }

        using var game = new HordeGame("hud", levelName);
        var world = game.World;
        OfflineLaunch.Start(world, key.Location, key.Sector);
        for (var i = 0; i < 600 && game.LocalPlayer?.GetComponentInChildren<HUDProcessing>() is not { hudCanvas: not null }; i++)
        {
            world.Step(1f / 60f);
        }

        var hud = game.LocalPlayer?.GetComponentInChildren<HUDProcessing>();
        if (hud?.hudCanvas is null)
        {
            Console.Error.WriteLine("The display did not start.");
            return 1;
        }

        // Past the objective's ten seconds, with the counters fed as in play.
        hud.f_health = 80f;
        hud.f_armor = 50f;
        hud.i_currentAmmo = 7;
        hud.i_ammoInCartridge = 30;
        hud.i_currentCartridges = 3;
        world.RunFor(11f);

        world.Profile.Enabled = true;
        world.Profile.ByPart = true;
        world.Profile.Reset();
        var whole = Stopwatch.StartNew();
        world.RunFrames(Frames);
        var frameMs = whole.Elapsed.TotalMilliseconds / Frames;
        world.Profile.Enabled = false;
        var display = world.Profile.PartsPerFrame().Where(p => p.Part.StartsWith(nameof(HUDProcessing), StringComparison.Ordinal) || p.Part.StartsWith(nameof(BlinkingText), StringComparison.Ordinal)).Sum(p => p.Milliseconds);

        var ui = world.Get<UiSystem>();
        var commands = 0;
        var drawing = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            using (world.Enter())
            {
                commands = ui.BuildDrawList().Commands.Count;
            }
        }

        var drawListMs = drawing.Elapsed.TotalMilliseconds / Frames;
        Console.WriteLine($"display on {key}: frame {frameMs:0.000} ms; the display's own work {display:0.0000} ms ({100 * display / frameMs:0.00} % of the frame); " +
            $"building the widgets' drawing {drawListMs:0.0000} ms for {commands} commands ({100 * drawListMs / frameMs:0.0} % of the frame)");
        return 0;
    }
}
