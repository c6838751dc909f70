using System.Diagnostics;
using Sectorfall.App;

namespace Sectorfall.Game.Tests.App;

/// <summary>
/// The built game run as its own process, as a player starts it: the game's assembly is copied beside the tests with
/// its runtime configuration. Each instance has its own data folder (its profiles and logs), removed at the end.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public string Folder { get; } = Directory.CreateTempSubdirectory("sectorfall-smoke-").FullName;

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>Runs the game to its end; the exit code and everything it printed.</summary>
    public (int Exit, string Output) Run(params string[] args) => RunIn(Path.Combine(Folder, "data"), args);

    /// <summary>Runs the game to its end with <paramref name="dataHome"/> as the user's data folder.</summary>
    public (int Exit, string Output) RunIn(string dataHome, params string[] args)
    {
        using var process = Start(dataHome, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        return Finish(process, stdout, stderr);
    }

    /// <summary>
    /// Runs the game until a line containing <paramref name="line"/> is printed, sends it the signal (INT as Ctrl+C does,
    /// or TERM), and waits for its end.
    /// </summary>
    public (int Exit, string Output) RunUntilSignalled(string line, string signal, params string[] args)
    {
        using var process = Start(Path.Combine(Folder, "data"), args);
        var seen = new TaskCompletionSource();
        var printed = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            lock (printed)
            {
                printed.AppendLine(e.Data);
            }

            if (e.Data?.Contains(line, StringComparison.Ordinal) == true)
            {
                seen.TrySetResult();
            }
        };
        process.BeginOutputReadLine();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!seen.Task.Wait(Patience))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"The game never printed '{line}'.\n{printed}");
        }

        using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        var (exit, errors) = Finish(process, Task.FromResult(""), stderr);
        lock (printed)
        {
            return (exit, printed + errors);
        }
    }

    /// <summary>
    /// Starts the game as a terminal starts it in the foreground, with Ctrl+C at its default. A test run started in the
    /// background of a script inherits an ignored interrupt, and an ignored interrupt stays ignored in every process
    /// started from it: the game would never hear the INT that <see cref="RunUntilSignalled"/> sends. env puts it back
    /// and then becomes the game, so the process id stays the game's.
    /// </summary>
    private Process Start(string dataHome, string[] args)
    {
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(typeof(AppOptions).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Process.Start(start)!;
    }

    private static (int Exit, string Output) Finish(Process process, Task<string> stdout, Task<string> stderr)
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "The game did not quit within two minutes.\n" + stdout.Result + stderr.Result);
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
