using System.Security.Cryptography;
using Sectorfall.Game;
using Sectorfall.Game.FrontEnd;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Desktop.Ui;
using Sectorfall.Platform.Ui;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.App;

/// <summary>
/// One run of the game: builds the World for the chosen profile (with the window, or headless), runs the
/// paced frame loop until something asks to quit, and saves the preferences on the way out.
/// </summary>
public sealed class AppRunner(AppOptions options)
{
    /// <summary>Exit code of a run that failed (no window, screenshot not written, faults logged).</summary>
    public const int Failure = 1;

    /// <summary>Real seconds of every frame on a fixed step.</summary>
    public const float FixedFrameSeconds = 1f / 60f;

    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const string Title = "Sectorfall";

    /// <returns>The process exit code.</returns>
    public int Run()
    {
        if (OpenProfile() is not { } opened)
        {
            return Failure;
        }

        var profile = opened.Profile;
        using var logFile = opened.Log;
        var seed = options.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
        using var world = new World(new WorldOptions { Seed = seed, LogSinks = [new ConsoleLogSink(), logFile] });
        world.Log.Info($"Sectorfall starting: profile {profile.Name ?? "default"} in {profile.Path}, {(options.Headless ? "headless" : "window")}");
        world.Log.Info($"Seed {seed}{(options.Seed is null ? " (drawn for this run; --seed repeats it)" : "")}{(options.FixedStep ? ", fixed step of 1/60 s" : "")}");
        using var input = new ScriptedInput(options, world);
        if (!input.Open(seed))
        {
            return Failure;
        }

        try
        {
            using var window = options.Headless ? null : TryOpenWindow(world.Log);
            if (!options.Headless && window is null)
            {
                return Failure;
            }

            var devices = PlatformServices.Devices(windowed: window is not null);
            var screen = devices.Screen ?? new HeadlessScreen();
            GameSetup.Install(world, profile, devices with { Input = input.Device(devices.Input, screen), Screen = screen });
            var device = world.Get<DeviceServices>();
            // A fixed step repeats a run exactly: the walkable area arrives on the same frame however fast the machine
            // builds it, and physics keeps off the worker threads, whose contact order differs from run to run.
            world.Get<NavigationSystem>().AwaitBuilds = options.FixedStep;
            world.Get<PhysicsWorld>().MultiThreaded = !options.FixedStep;
            // Declared after the window so that its GPU resources go before the window closes.
            using var renderer = window is null ? null : new DesktopRenderer();
            using var painter = window is null ? null : new RaylibUiPainter();
            var host = window is null ? null : AddScreens(world, window, renderer!, painter!);
            if (renderer is not null)
            {
                // The menu stores the gain; it applies from the next start.
                renderer.ResolutionScale = StoredKeys.ResolGain.Read(world.Get<PreferencesStore>());
            }

            if (!StartAsAsked(world))
            {
                return Failure;
            }

            return RunLoop(world, device, window, host, seed);
        }
        finally
        {
            // Nothing was read or changed when the window did not open.
            if (world.TryGet<PreferencesStore>(out var preferences))
            {
                preferences.Save();
            }

            world.Log.Info("Sectorfall stopped");
        }
    }

    /// <summary>
    /// The profile's folder and its log file, or null (said on the error output) when the folder cannot be created or
    /// written, for example in a read-only data folder or when the data folder is a file.
    /// </summary>
    private (ProfileFolder Profile, FileLogSink Log)? OpenProfile()
    {
        var dataHome = ProfileFolder.UserDataHome();
        try
        {
            var profile = ProfileFolder.Resolve(options.Profile, dataHome);
            return (profile, new FileLogSink(profile.LogFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sectorfall: cannot create or write the profile folder under {dataHome}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Does what the options ask for at start through the menu's own ways in, as its buttons would: the room server to
    /// use (remembered), hosting it here, a level alone or online, a room by name or at random. False when hosting fails.
    /// </summary>
    private bool StartAsAsked(World world)
    {
        var menu = world.Scenes.Active.FindComponent<MainMenu>()!;
        if (options.Server is { } server)
        {
            StoredKeys.RoomServer.Write(world.Get<PreferencesStore>(), server);
            menu.ServerAddress = server;
        }

        if (options.Host)
        {
            RoomService.TryParseServer(menu.ServerAddress, out var bind, out _);
            if (!menu.HostHere(options.Server is null ? "127.0.0.1" : bind))
            {
                return false;
            }
        }

        if (options.Level is { } level)
        {
            menu.PlayLevel(level, options.Online, asNamed: true);
        }
        else if (options.Join is { } room)
        {
            menu.JoinRoom(room);
        }
        else if (options.JoinRandom)
        {
            menu.JoinRandomRoom();
        }

        return true;
    }

    private static DesktopWindow? TryOpenWindow(Log log)
    {
        try
        {
            return DesktopWindow.Open(WindowWidth, WindowHeight, Title, resizable: true);
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Draws the World in the window: the 3D scene, then the widgets over it.</summary>
    public static DesktopFrameHost AddScreens(World world, DesktopWindow window, DesktopRenderer renderer, RaylibUiPainter painter)
    {
        world.Provide(new WindowEvents());
        var host = new DesktopFrameHost(window);
        host.AddLayer(world.Provide(renderer));
        host.AddLayer(new WidgetLayer(world.Get<UiSystem>(), painter));
        world.Provide(host);
        return host;
    }

    private int RunLoop(World world, DeviceServices device, DesktopWindow? window, DesktopFrameHost? host, int seed)
    {
        using var signal = new QuitSignal();
        var pacer = new FramePacer();
        var times = new FrameTimes();
        // On a fixed step a run without a window has nothing to keep pace with.
        var unpaced = options.FixedStep && window is null;
        var frames = 0;
        RunOutcome? ended = null;
        while (!world.QuitRequested)
        {
            var delta = unpaced ? pacer.Lap() : pacer.WaitForNextFrame(device.TargetFrameRate);
            times.Add(delta);
            if (options.Screenshot is { } path && frames + 1 == options.Frames)
            {
                host?.RequestScreenshot(path);
            }

            world.Step(options.FixedStep ? FixedFrameSeconds : delta);
            window?.SetFullScreen(StoredKeys.FullScreen.Read(world.Get<PreferencesStore>()) > 0);
            frames++;
            // A reporting run ends with its level: the outcome is stored by then, and the report says which it was.
            ended ??= options.Report is null ? null : RunReport.LevelEnding(world);
            if (ended is not null || frames == options.Frames || signal.Requested || device.QuitRequested || window?.CloseRequested == true)
            {
                world.RequestQuit();
            }
        }

        world.Log.Info($"Quit after {frames} frames");
        var outcome = ended ?? (frames == options.Frames ? RunOutcome.Running : RunOutcome.Quit);
        var reported = options.Report is not { } report || RunReport.Write(report, RunReport.Of(world, seed, frames, outcome, times), world.Log);
        return Outcome(world.Log, host, reported);
    }

    private int Outcome(Log log, DesktopFrameHost? host, bool reported)
    {
        var succeeded = reported;
        if (options.Screenshot is { } path)
        {
            var saved = host?.ScreenshotSaved == true;
            succeeded &= saved;
            if (saved)
            {
                log.Info($"Screenshot saved to {path}");
            }
            else
            {
                log.Error($"The screenshot could not be written to {path}");
            }
        }

        if (log.HasFaults)
        {
            log.Error($"{log.Faults.Count} fault(s) were logged during the run");
            succeeded = false;
        }

        return succeeded ? 0 : Failure;
    }
}
