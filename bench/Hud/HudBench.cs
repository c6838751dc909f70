using System.Diagnostics;
using Raylib_cs;
using Sectorfall.Bench.Rendering;
using Sectorfall.Bench.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Desktop.Ui;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Bench.Hud;

/// <summary>
/// What the display costs a frame, against the frame it is part of: one player alone in map1_0 (or `level=NAME`),
/// headless. It times the display's own per-frame work through the World's profile, and the widget layer's building of
/// the frame's drawing commands (which the window does once a frame) with a stopwatch, each over 1200 frames, and
/// reports both per frame and as a share of the whole frame. `window shot=DIR` instead draws the display's ends in the
/// window and saves them to DIR: the restricted-area alarm counting down and the death it ends in (the character told
/// that it stands in the restricted area), and the win (staged by setting the frags to the goal, as the kills would).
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

        if (!args.Contains("window"))
        {
            return Measure(key);
        }

        var folder = HordeBench.Option(args, "shot") ?? ".";
        if (!BenchWindow.TryOpen("hud bench"))
        {
            return 1;
        }

        try
        {
            Directory.CreateDirectory(folder);
            Shoot(key, Path.Combine(folder, "hud-alarm.png"), EnterTheRestrictedArea, 3.5f);
            Shoot(key, Path.Combine(folder, "hud-win.png"), _ => HUDProcessing.i_frags_zombies = ZSpawner.zombiesGoal, 1f);
            Shoot(key, Path.Combine(folder, "hud-fail.png"), EnterTheRestrictedArea, 11f);
            return 0;
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    private static int Measure(LevelKey key)
    {
        using var game = new HordeGame("hud", key.ToString());
        var hud = Start(game, key);
        if (hud is null)
        {
            return 1;
        }

        var world = game.World;
        world.Profile.Enabled = true;
        world.Profile.ByPart = true;
        world.Profile.Reset();
        var whole = Stopwatch.StartNew();
        world.RunFrames(Frames);
        var frameMs = whole.Elapsed.TotalMilliseconds / Frames;
        var callbackBytes = world.Profile.BytesPerFrame(FramePhase.FrameCallbacks);
        world.Profile.Enabled = false;
        var display = world.Profile.PartsPerFrame()
            .Where(p => p.Part.StartsWith(nameof(HUDProcessing), StringComparison.Ordinal) || p.Part.StartsWith(nameof(BlinkingText), StringComparison.Ordinal))
            .Sum(p => p.Milliseconds);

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
            $"building the widgets' drawing {drawListMs:0.0000} ms for {commands} commands ({100 * drawListMs / frameMs:0.0} % of the frame); " +
            $"the per-frame callbacks (the display's among them) allocate {callbackBytes:0} bytes a frame");
        return 0;
    }

    /// <summary>The character's health hears that it stands in the restricted area: ten seconds to leave it.</summary>
    private static void EnterTheRestrictedArea(HUDProcessing hud) => hud.Entity.GetComponentInParent<AttackHandler>()!.EnterDeadzone();

    /// <summary>Plays the level in the window up to the display at rest, stages an end, and saves the frame some seconds later.</summary>
    private static void Shoot(LevelKey key, string path, Action<HUDProcessing> stage, float seconds)
    {
        using var game = new HordeGame("hud", key.ToString());
        using var renderer = game.World.Provide(new DesktopRenderer());
        using var painter = new RaylibUiPainter();
        // The widgets lay out on the screen the input device reports: the window's.
        (game.World.Get<Input>().Device as ScriptedInputDevice)?.SetScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var hud = Start(game, key);
        if (hud is null)
        {
            return;
        }

        using (game.World.Enter())
        {
            stage(hud);
        }

        var frames = (int)(seconds * 60f);
        for (var frame = 0; frame < frames; frame++)
        {
            Raylib.BeginDrawing();
            game.World.Step(HordeBench.Frame);
            renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            painter.Draw(game.World.Get<UiSystem>());
            if (frame == frames - 1)
            {
                // The widgets' drawing is still batched: flush it before reading the screen.
                Rlgl.DrawRenderBatchActive();
                RenderWindow.SaveScreenshot(path);
            }

            Raylib.EndDrawing();
        }

        Console.WriteLine($"saved {path}");
    }

    /// <summary>
    /// Starts the level alone and runs it past the objective's ten seconds, with the help closed; null, said on standard
    /// error, when the display did not start.
    /// </summary>
    private static HUDProcessing? Start(HordeGame game, LevelKey key)
    {
        var world = game.World;
        OfflineLaunch.Start(world, key.Location, key.Sector);
        for (var i = 0; i < 600 && game.LocalPlayer?.GetComponentInChildren<HUDProcessing>() is not { hudCanvas: not null }; i++)
        {
            world.Step(HordeBench.Frame);
        }

        var hud = game.LocalPlayer?.GetComponentInChildren<HUDProcessing>();
        if (hud?.hudCanvas is null)
        {
            Console.Error.WriteLine("The display did not start.");
            return null;
        }

        using (world.Enter())
        {
            hud.CloseHelp();
        }

        world.RunFor(11f);
        return hud;
    }
}
