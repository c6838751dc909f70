/*
 * Declares the options of scripted play, checks what was typed and copies the parsed values into
 * AppOptions. AddTo must put them on the root command before it parses, and Apply must run on the
 * same instance, since each value is looked up by its option object. Single options are checked by
 * their own parser or validator, and a validator on the root then compares two of them. Bad input
 * is reported through AddError, so it surfaces as a parse error.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Sectorfall.Platform.Input;

namespace Sectorfall.App;

/// <summary>
/// The options of scripted play: a fixed seed and frame step, recording and replaying the player's input, and a report
/// at the end of the run. A replayed script is read while the command line is checked, so a bad line stops the run
/// before the game starts.
/// </summary>
public sealed class ScriptedPlayOptions
{
    /// <summary>
    /// Nullable, so that a missing option (null) stays distinct from an explicit seed of 0.
    /// </summary>
    public Option<int?> Seed { get; } = new("--seed")
    {
        Description = "Start the game's random source from this seed (0 or more); without it each run draws one and logs it.",
        HelpName = "N",
        CustomParser = ParseSeed,
    };

    public Option<bool> FixedStep { get; } = new("--fixed-step")
    {
        Description = "Advance each frame by exactly 1/60 s whatever the clock says; headless runs then go as fast as they can.",
    };

    public Option<string?> RecordInput { get; } = new("--record-input")
    {
        Description = "Write every input event of the player to FILE as it happens, as an input script.",
        HelpName = "FILE",
    };

    public Option<InputScript?> ReplayInput { get; } = new("--replay-input")
    {
        Description = "Play from the input script in FILE (recorded or written by hand) instead of the keyboard, mouse and pad.",
        HelpName = "FILE",
        CustomParser = ParseScript,
    };

    public Option<string?> Report { get; } = new("--report")
    {
        Description = "At the end of the run write what happened to FILE as one JSON object.",
        HelpName = "FILE",
    };

    /// <summary>Adds the options and their checks to the command.</summary>
    public void AddTo(RootCommand root)
    {
        // ReplayInput is left out of this loop because ParseScript opens its file during the parse
        // and reports a bad path itself.
        foreach (var file in new[] { RecordInput, Report })
        {
            file.AcceptLegalFilePathsOnly();
            file.Validators.Add(result =>
            {
                // A quoted blank such as --report "" still counts as a given argument, so it has
                // to be refused here.
                if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
                {
                    result.AddError($"{file.Name} needs a file name.");
                }
            });
        }

        root.Options.Add(Seed);
        root.Options.Add(FixedStep);
        root.Options.Add(RecordInput);
        root.Options.Add(ReplayInput);
        root.Options.Add(Report);
        root.Validators.Add(result =>
        {
            // ReplayInput's value is a loaded script, so its path is taken from the raw token.
            // Unless both options are given, the pattern fails and nothing is compared.
            if (result.GetValue(RecordInput) is { } record && result.GetResult(ReplayInput)?.Tokens is [var replay] && SameFile(record, replay.Value))
            {
                result.AddError("--record-input would overwrite the script --replay-input plays: record to another file.");
            }
        });
    }

    /// <summary>The options with what the command line gave for scripted play.</summary>
    public AppOptions Apply(ParseResult parsed, AppOptions options) => options with
    {
        Seed = parsed.GetValue(Seed),
        FixedStep = parsed.GetValue(FixedStep),
        RecordInput = parsed.GetValue(RecordInput),
        ReplayInput = parsed.GetValue(ReplayInput),
        Report = parsed.GetValue(Report),
    };

    /// <summary>
    /// Full paths resolve relative parts against the current directory, so "run.txt" and
    /// "./run.txt" count as one file.
    /// </summary>
    private static bool SameFile(string a, string b) => Path.GetFullPath(a) == Path.GetFullPath(b);

    private static int? ParseSeed(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // NumberStyles.None admits digits alone: "-1", "+5", " 7" and "1,000" fail, and 2147483648
        // fails by overflow. A parsed number is therefore already in range.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
        {
            return seed;
        }

        result.AddError($"--seed must be a whole number from 0 to {int.MaxValue}, not '{text}'.");
        return null;
    }

    private static InputScript? ParseScript(ArgumentResult result)
    {
        var path = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        try
        {
            return InputScript.Load(path);
        }
        catch (InputScriptException e)
        {
            result.AddError($"--replay-input {path}, {e.Message}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The filter names failures of reaching the file, such as a missing file, denied
            // access or a malformed path. Other exceptions pass through.
            result.AddError($"--replay-input cannot read '{path}': {e.Message}");
        }

        return null;
    }
}
