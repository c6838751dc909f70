using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Input;

namespace Sectorfall.App;

/// <summary>
/// The input of a run as the options ask for it: the window's keyboard, mouse and pad (or the headless stand-in), or
/// the replayed script in their place, and a recording of what the game reads when one is asked for. The recording
/// starts with comments naming the level, the seed and the command line that replays it.
/// </summary>
public sealed class ScriptedInput(AppOptions options, World world) : IDisposable
{
    private TextWriter? output;
    private RecordingInputDevice? recorder;

    /// <summary>Creates the recording file (and its folders) when one is asked for; false, logged, when it cannot be written.</summary>
    public bool Open(int seed)
    {
        if (options.RecordInput is not { } path)
        {
            return true;
        }

        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }

            output = File.CreateText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The input recording cannot be written to {path}: {e.Message}");
            return false;
        }

        var level = options.Level is { } key ? $"--level {key} " : "";
        output.WriteLine($"# Sectorfall input recording, seed {seed}, {(options.Headless ? "headless" : "window")}{(options.FixedStep ? ", fixed step" : "")}");
        output.WriteLine($"# replay: {level}--seed {seed} --fixed-step --replay-input {Path.GetFileName(path)}");
        output.Flush();
        world.Log.Info($"Recording the input to {path}");
        return true;
    }

    /// <summary>The device the game reads, given the one the platform offers and the screen the game draws on.</summary>
    public IInputDevice Device(IInputDevice platform, IScreenInfo screen)
    {
        var played = options.ReplayInput is { } script ? new ReplayInputDevice(script, world.Time, screen) : platform;
        if (options.ReplayInput is { } replayed)
        {
            world.Log.Info($"Replaying {replayed.Events.Count} input events in place of the keyboard, mouse and pad");
        }

        return output is null ? played : recorder = new RecordingInputDevice(played, output, world.Time);
    }

    public void Dispose()
    {
        if (recorder is not null)
        {
            recorder.Dispose();
        }
        else
        {
            output?.Dispose();
        }
    }
}
