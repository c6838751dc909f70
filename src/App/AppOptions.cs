using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Device;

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

    /// <summary>Level key to choose at start (already checked against the catalogue), or null.</summary>
    public string? Level { get; init; }

    /// <summary>
    /// Parses <paramref name="args"/> and calls <paramref name="run"/> with the options when they are valid.
    /// Errors go to <paramref name="errors"/> and give <see cref="UsageError"/>; --help prints and gives 0.
    /// </summary>
    /// <returns>The process exit code.</returns>
    public static int Run(string[] args, Func<AppOptions, int> run, TextWriter errors)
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
        var level = new Option<string?>("--level")
        {
            Description = "Choose this level at start, e.g. map1_0.",
            HelpName = "LOCATION_SECTOR",
        };

        profile.Validators.Add(CheckProfile);
        frames.CustomParser = ParseFrames;
        level.Validators.Add(CheckLevel);
        screenshot.AcceptLegalFilePathsOnly();

        var root = new RootCommand("Sectorfall, a co-op zombie shooter.")
        {
            profile, headless, frames, screenshot, level,
        };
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

        root.SetAction(parsed => run(new AppOptions
        {
            Profile = parsed.GetValue(profile),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            Level = parsed.GetValue(level),
        }));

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

    private static void CheckLevel(OptionResult result)
    {
        var key = result.GetValueOrDefault<string?>() ?? "";
        if (!LocationCatalogue.TryParseLevelKey(key, out _, out _))
        {
            result.AddError($"Unknown level '{key}'. Known levels: {string.Join(", ", AllLevelKeys())}.");
        }
    }

    private static IEnumerable<string> AllLevelKeys() =>
        LocationCatalogue.Locations.SelectMany(l =>
            Enumerable.Range(0, l.SectorCount).Select(s => LocationCatalogue.LevelKey(l.Name, s)));
}
