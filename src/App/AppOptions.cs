using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Sectorfall.Game;
using Sectorfall.Game.GameData;
using System.Net;
using System.Net.Sockets;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.App;

/// <summary>What the command line asked for, once it parsed and passed every check.</summary>
public sealed record AppOptions
{
    /// <summary>Exit code for a command line that did not parse or failed a check.</summary>
    public const int UsageError = 2;

    /// <summary>Profile name, or null for the default profile.</summary>
    public string? Profile { get; init; }

    /// <summary>Run the frame loop without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Number of frames to run before quitting, or null to run until asked to quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the window's picture after the last frame, or null.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The level to choose at start, or null.</summary>
    public LevelKey? Level { get; init; }

    /// <summary>Play <see cref="Level"/> in a new online room instead of alone.</summary>
    public bool Online { get; init; }

    /// <summary>Join the online room of this name at start, or null.</summary>
    public string? Join { get; init; }

    /// <summary>Join any open online room at start.</summary>
    public bool JoinRandom { get; init; }

    /// <summary>The room server as "host:port", or null for the local one.</summary>
    public string? Server { get; init; }

    /// <summary>With <see cref="Online"/>: run the room server inside this game, listening where <see cref="Server"/> says.</summary>
    public bool Host { get; init; }

    /// <summary>Seed of the World's random source, or null to draw one from the system's entropy.</summary>
    public int? Seed { get; init; }

    /// <summary>Advance every frame by exactly <see cref="AppRunner.FixedFrameSeconds"/>; headless runs are then not paced.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Where to record the player's input as an input script, or null.</summary>
    public string? RecordInput { get; init; }

    /// <summary>The input script to play instead of the keyboard, mouse and pad (read and checked), or null.</summary>
    public InputScript? ReplayInput { get; init; }

    /// <summary>Where to write the report at the end of the run, or null.</summary>
    public string? Report { get; init; }

    /// <summary>
    /// Parses <paramref name="args"/> and calls <paramref name="run"/> with the options when they are valid.
    /// Errors go to <paramref name="errors"/> and give <see cref="UsageError"/>; --help prints and gives 0.
    /// </summary>
    /// <returns>The process exit code.</returns>
    public static int Run(string[] args, Func<AppOptions, int> run, Func<RoomServerOptions, int> serve, TextWriter errors)
    {
        var profile = new Option<string?>("--profile")
        {
            Description = "Profile to play as: its own settings and log (two instances with two profiles are two players).",
            HelpName = "NAME",
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "Run the frame loop without a window.",
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after this many frames.",
            HelpName = "N",
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save what the window shows after the last frame to FILE as PNG, then quit (needs --frames).",
            HelpName = "FILE",
        };
        var level = new Option<LevelKey?>("--level")
        {
            Description = "Choose this level at start, e.g. map1_0.",
            HelpName = "LOCATION_SECTOR",
        };

        var online = new Option<bool>("--online")
        {
            Description = "Play the --level in a new online room on the room server, as the menu's online start does.",
        };
        var join = new Option<string?>("--join")
        {
            Description = "Join the online room of this name and play its level.",
            HelpName = "NAME",
        };
        var joinRandom = new Option<bool>("--join-random")
        {
            Description = "Join any open online room and play its level.",
        };
        var host = new Option<bool>("--host")
        {
            Description = "With --online: run the room server inside this game for a co-op session (on --server's address, default 127.0.0.1:5055; 0.0.0.0:PORT serves every network).",
        };
        var server = new Option<string?>("--server")
        {
            Description = $"The room server to play on, remembered for the menu's online play (default 127.0.0.1:{RoomService.DefaultPort}).",
            HelpName = "HOST:PORT",
        };

        profile.Validators.Add(CheckProfile);
        server.Validators.Add(CheckServerAddress);
        frames.CustomParser = ParseFrames;
        level.CustomParser = ParseLevel;
        screenshot.AcceptLegalFilePathsOnly();
        screenshot.Validators.Add(CheckScreenshotPath);
        join.Validators.Add(CheckRoomName);

        var root = new RootCommand("Sectorfall, a co-op zombie shooter.")
        {
            profile, headless, frames, screenshot, level, online, join, joinRandom, server, host,
        };
        var scripted = new ScriptedPlayOptions();
        scripted.AddTo(root);
        root.Options.OfType<VersionOption>().Single().Action = new VersionAction();
        root.Subcommands.Add(ServerCommand(serve));
        root.Validators.Add(result =>
        {
            var starts = new[] { result.GetValue(online), result.GetResult(join) is not null, result.GetValue(joinRandom) }.Count(s => s);
            if (starts > 1)
            {
                result.AddError("Choose one of --online, --join and --join-random.");
            }

            if (result.GetValue(online) && result.GetResult(level) is null)
            {
                result.AddError("--online needs --level to know which level the room plays.");
            }

            if ((result.GetResult(join) is not null || result.GetValue(joinRandom)) && result.GetResult(level) is not null)
            {
                result.AddError("--join and --join-random play the room's level: leave out --level.");
            }

            if (result.GetValue(host) && !result.GetValue(online))
            {
                result.AddError("--host runs the room server for the room this game creates: add --online and --level.");
            }

            // Alone, it is the server the menu's online play uses (and remembers); a level alone plays offline.
            if (result.GetResult(server) is not null && starts == 0 && result.GetResult(level) is not null)
            {
                result.AddError("--server is for online play: a level alone plays offline; add --online.");
            }
        });
        root.Validators.Add(result =>
        {
            if (result.GetResult(screenshot) is null)
            {
                return;
            }

            if (result.GetValue(headless))
            {
                result.AddError("--screenshot needs the window: it cannot be used with --headless.");
            }

            if (result.GetResult(frames) is null)
            {
                result.AddError("--screenshot needs --frames N to know when to take the picture.");
            }
        });

        root.SetAction(parsed => run(scripted.Apply(parsed, new AppOptions
        {
            Profile = parsed.GetValue(profile),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            Level = parsed.GetValue(level),
            Online = parsed.GetValue(online),
            Join = parsed.GetValue(join),
            JoinRandom = parsed.GetValue(joinRandom),
            Server = parsed.GetValue(server),
            Host = parsed.GetValue(host),
        })));

        var parseResult = root.Parse(args);
        if (parseResult.Errors.Count > 0)
        {
            foreach (var error in parseResult.Errors)
            {
                errors.WriteLine($"sectorfall: {error.Message}");
            }

            errors.WriteLine("Run with --help to see the options.");
            return UsageError;
        }

        return parseResult.Invoke();
    }

    /// <summary>`server [--port N] [--bind ADDRESS]`: runs the room server until Ctrl+C.</summary>
    private static Command ServerCommand(Func<RoomServerOptions, int> serve)
    {
        var port = new Option<int>("--port")
        {
            Description = $"UDP port to listen on (default {RoomService.DefaultPort}).",
            HelpName = "N",
            DefaultValueFactory = _ => RoomService.DefaultPort,
            CustomParser = ParsePort,
        };
        var bind = new Option<string>("--bind")
        {
            Description = "Local IPv4 address to listen on (default 127.0.0.1, this machine only; 0.0.0.0 for every network).",
            HelpName = "ADDRESS",
            DefaultValueFactory = _ => "127.0.0.1",
        };
        bind.Validators.Add(result =>
        {
            var text = result.GetValueOrDefault<string>() ?? "";
            if (!IPAddress.TryParse(text, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
            {
                result.AddError($"--bind must be an IPv4 address such as 127.0.0.1, not '{text}'.");
            }
        });

        var command = new Command("server", "Run the room server for online play until Ctrl+C.") { port, bind };
        command.SetAction(parsed => serve(GameSetup.ServerOptions with { Port = parsed.GetValue(port), Bind = parsed.GetValue(bind)! }));
        return command;
    }

    // Parsed by hand so that "abc", "1.5", "" and a number past any int get the message rather than a crash.
    private static int ParsePort(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 1 and <= 65535)
        {
            return port;
        }

        result.AddError($"--port must be between 1 and 65535, not '{text}'.");
        return 0;
    }

    private static void CheckRoomName(OptionResult result)
    {
        var name = result.GetValueOrDefault<string?>() ?? "";
        if (!RoomService.IsValidRoomName(name))
        {
            result.AddError($"--join needs a room name of 1 to {RoomService.MaxRoomNameBytes} bytes.");
        }
    }

    private static void CheckScreenshotPath(OptionResult result)
    {
        if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
        {
            result.AddError("--screenshot needs a file name.");
        }
    }

    private static void CheckServerAddress(OptionResult result)
    {
        var text = result.GetValueOrDefault<string?>() ?? "";
        if (!RoomService.TryParseServer(text, out _, out _))
        {
            result.AddError($"--server must be HOST:PORT, e.g. 127.0.0.1:{RoomService.DefaultPort}, not '{text}'.");
        }
    }

    private static void CheckProfile(OptionResult result)
    {
        var name = result.GetValueOrDefault<string?>() ?? "";
        if (!ProfileFolder.IsValidName(name))
        {
            result.AddError($"Profile name '{name}' is not allowed: use 1 to {ProfileFolder.MaxNameLength} ASCII letters, digits, '-' or '_' (not a device name such as CON).");
        }
    }

    // Parsed by hand so that "ten" and "0" get the same message as "-5".
    private static int? ParseFrames(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
        {
            return count;
        }

        result.AddError($"--frames must be a positive number of frames, not '{text}'.");
        return null;
    }

    private static LevelKey? ParseLevel(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (LevelKey.TryParse(text, out var key))
        {
            return key;
        }

        result.AddError($"Unknown level '{text}'. Known levels: {string.Join(", ", LevelKey.All)}.");
        return null;
    }
}
