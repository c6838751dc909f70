using Sectorfall.App.StartScreen;
using Sectorfall.Game;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Desktop.Ui;
using Sectorfall.Platform.Ui;
using Sectorfall.Platform.Device;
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

    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const string Title = "Sectorfall";

    /// <returns>The process exit code.</returns>
    public int Run()
    {
        var profile = ProfileFolder.Resolve(options.Profile);
        using var logFile = new FileLogSink(profile.LogFile);
        using var world = new World(new WorldOptions { LogSinks = [new ConsoleLogSink(), logFile] });
        world.Log.Info($"Sectorfall starting: profile {profile.Name ?? "default"} in {profile.Path}, {(options.Headless ? "headless" : "window")}");

        try
        {
            using var window = options.Headless ? null : TryOpenWindow(world.Log);
            if (!options.Headless && window is null)
            {
                return Failure;
            }

            GameSetup.Install(world, profile, PlatformServices.Devices(windowed: window is not null));
            var device = world.Get<DeviceServices>();
            var chooser = new LevelChooser(world);
            // Declared after the window so that its GPU resources go before the window closes.
            using var renderer = window is null ? null : new DesktopRenderer();
            using var painter = window is null ? null : new RaylibUiPainter();
            var host = window is null ? null : AddScreens(world, window, renderer!, painter!, chooser);
            using var hosted = options.Host ? StartHostedServer(world.Log) : null;
            if (options.Host && hosted is null)
            {
                return Failure;
            }

            if (OnlineStart() is { } online)
            {
                world.Scenes.Active.CreateEntity("Online start").AddComponent(online);
            }
            else if (options.Level is { } level)
            {
                chooser.Choose(level);
            }

            return RunLoop(world, device, window, host);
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

    /// <summary>The scripted online start the options ask for, or null to start offline or on the start screen.</summary>
    private OnlineLaunch? OnlineStart()
    {
        if (options.Online && options.Level is { } level)
        {
            return new OnlineLaunch { Mode = OnlineLaunchMode.Create, Location = level.Location, Sector = level.Sector, Server = ClientAddress() };
        }

        if (options.Join is { } room)
        {
            return new OnlineLaunch { Mode = OnlineLaunchMode.JoinByName, RoomName = room, Server = options.Server };
        }

        return options.JoinRandom ? new OnlineLaunch { Mode = OnlineLaunchMode.JoinRandom, Server = options.Server } : null;
    }

    /// <summary>The room server to connect to: the one asked for, reached over loopback when this game hosts it on every network.</summary>
    private string? ClientAddress()
    {
        if (!options.Host || options.Server is not { } server)
        {
            return options.Server;
        }

        RoomService.TryParseServer(server, out var address, out var port);
        return address == "0.0.0.0" ? $"127.0.0.1:{port}" : server;
    }

    private HostedRoomServer? StartHostedServer(Log log)
    {
        var (address, port) = ("127.0.0.1", RoomService.DefaultPort);
        if (options.Server is { } server)
        {
            RoomService.TryParseServer(server, out address, out port);
        }

        try
        {
            var hosted = new HostedRoomServer(new RoomServerOptions { Bind = address, Port = port, GameVersion = GameSetup.GameVersion, Build = GameRelease.Name }, log);
            log.Info($"Hosting the room server on {address}:{hosted.Port}");
            return hosted;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or System.Net.Sockets.SocketException)
        {
            log.Error($"Cannot host the room server on {address}:{port}: {e.Message}");
            return null;
        }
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

    private static DesktopFrameHost AddScreens(World world, DesktopWindow window, DesktopRenderer renderer, RaylibUiPainter painter, LevelChooser chooser)
    {
        var host = new DesktopFrameHost(window);
        host.AddLayer(world.Provide(renderer));
        host.AddLayer(new WidgetLayer(world.Get<UiSystem>(), painter));
        host.AddLayer(new StartScreenView(world.Provide(new StartScreenPointer(chooser)), chooser));
        world.Provide(host);
        return host;
    }

    private int RunLoop(World world, DeviceServices device, DesktopWindow? window, DesktopFrameHost? host)
    {
        using var signal = new QuitSignal();
        var pacer = new FramePacer();
        var frames = 0;
        while (!world.QuitRequested)
        {
            var delta = pacer.WaitForNextFrame(device.TargetFrameRate);
            if (options.Screenshot is { } path && frames + 1 == options.Frames)
            {
                host?.RequestScreenshot(path);
            }

            world.Step(delta);
            frames++;
            if (frames == options.Frames || signal.Requested || device.QuitRequested || window?.CloseRequested == true)
            {
                world.RequestQuit();
            }
        }

        world.Log.Info($"Quit after {frames} frames");
        return Outcome(world.Log, host);
    }

    private int Outcome(Log log, DesktopFrameHost? host)
    {
        var succeeded = true;
        if (options.Screenshot is { } path)
        {
            succeeded = host?.ScreenshotSaved == true;
            if (succeeded)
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
