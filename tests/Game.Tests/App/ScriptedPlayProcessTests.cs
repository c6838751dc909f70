/*
 * Each test starts the built game through AppProcess and judges it from outside, by its exit code,
 * its output and the files it leaves behind. Input scripts are written into the app's folder
 * before the run, because the game is given their names relative to it. Play runs the game and
 * demands exit code 0, and Report, Position and Walked read the JSON reports afterwards, so a test
 * must play before it reads. Runs within one test share that folder, so each needs its own report
 * name to be compared with the others.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Sectorfall.Game.Tests.App;

/// <summary>
/// Scripted play of the built game: a report at every way a run ends, a recording that replays to the same place,
/// hand-written scripts that move the character, and seeds that repeat or part runs.
/// </summary>
public sealed class ScriptedPlayProcessTests : IDisposable
{
    /// <summary>Every field of a report of a level being played with a gun in hand.</summary>
    private static readonly string[] TodaysFields =
    [
        "level", "seed", "frames", "gameSeconds", "outcome", "frags", "fragsGoal", "health", "armor", "position", "weapon", "ammo",
        "zombiesAlive", "zombiesKilled", "players", "faults", "frameMs", "peakMemoryMB",
    ];

    /// <summary>
    /// A line holds a time in seconds, a device and an action. The runs that use this script last
    /// 300 fixed frames, which is 5 s, so the key is up again 2 s before the end.
    /// </summary>
    private const string HoldW = """
        # hold W for 3 s, behind the shoulder
        0 key W down
        3 key W up
        """;

    /// <summary>
    /// The recording test looks for the line at 0.5 s word for word in what the game records, so a
    /// change there must be made in both places. The last event is at 4 s, which is frame 240 at 60
    /// frames a second.
    /// </summary>
    private const string WalkTurnAimSprint = """
        0 key W down
        0.5 mouse move 120 0
        1 mouse right down
        1.5 mouse left down
        1.6 mouse left up
        2 mouse right up
        2 key Shift down
        3.5 key Shift up
        4 key W up
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has an AppProcess
    /// of its own, released by Dispose.
    /// </summary>
    private readonly AppProcess app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void A600FrameHeadlessRun_ReportsEveryFieldTheGameCanFill_WithTheSeedItLogged()
    {
        // No seed is passed, so the game has to draw one, and the last assertion depends on that.
        // The report goes into a folder that the test does not create.
        var (exit, output) = app.Run("--headless", "--level", "map_survive_0", "--frames", "600", "--fixed-step", "--report", "out/report.json");

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var report = Report("out/report.json");
        // The comparison covers order as well as names, so a field that is added, renamed or moved
        // in the report needs the same change in TodaysFields.
        Assert.Equal(TodaysFields, report.Select(f => f.Key));
        Assert.Equal("map_survive_0", (string)report["level"]!);
        Assert.Equal(600, (int)report["frames"]!);
        Assert.Equal("running", (string)report["outcome"]!);
        // With the fixed step a frame is 1/60 s, so 600 frames make 10.0 s however long the
        // machine took over them.
        Assert.Equal(10.0, (double)report["gameSeconds"]!, 3);
        Assert.Equal(3, report["position"]!.AsArray().Count);
        Assert.Equal("pistole", (string)report["weapon"]!);
        Assert.Equal(1, (int)report["players"]!);
        Assert.Equal(0, (int)report["faults"]!);
        Assert.True((int)report["zombiesAlive"]! > 0, $"no zombies came:\n{report}");
        var frameMs = report["frameMs"]!.AsObject();
        Assert.Equal(["median", "p95", "p99", "max"], frameMs.Select(f => f.Key));
        Assert.True((double)frameMs["median"]! <= (double)frameMs["p95"]! && (double)frameMs["p99"]! <= (double)frameMs["max"]!);
        Assert.True((double)report["peakMemoryMB"]! > 10);
        // A drawn seed cannot be known beforehand, so it is read from the report and then looked
        // for in the log, which proves that the two agree.
        Assert.Contains($"Seed {(int)report["seed"]!} (drawn for this run", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void AStoppedRun_ReportsThatItQuit(string signal)
    {
        // The signal is tied to the log line about the player joining, so that the report has a
        // position to give. No frame count is passed, so the run does not end on its own after a
        // set number of frames.
        var (exit, output) = app.RunUntilSignalled("Local Player Joined", signal, "--headless", "--level", "map1_1", "--seed", "3", "--report", "report.json");

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var report = Report("report.json");
        Assert.Equal("quit", (string)report["outcome"]!);
        Assert.Equal(3, (int)report["seed"]!);
        Assert.True((int)report["frames"]! >= 1);
        Assert.NotNull(report["position"]);
    }

    [Fact]
    public void ARecordedRun_ReplaysToTheSamePlace_AndItsScriptWalksTheCharacterForward()
    {
        File.WriteAllText(Path.Combine(app.Folder, "walk.txt"), WalkTurnAimSprint);
        // All three runs share these arguments, so the input is the only thing that can part them.
        // At 1/60 s, 400 frames last about 6.7 s, which leaves room for the whole script.
        string[] run = ["--headless", "--level", "map1_1", "--seed", "7", "--fixed-step", "--frames", "400"];

        // The first run follows the script and records what it received, and the second replays
        // that recording, so their order is fixed. The third has no input and serves as the
        // baseline for the distance walked.
        Play([.. run, "--replay-input", "walk.txt", "--record-input", "records/walk-recorded.txt", "--report", "played.json"]);
        Play([.. run, "--replay-input", "records/walk-recorded.txt", "--report", "replayed.json"]);
        Play([.. run, "--report", "idle.json"]);

        var played = Position("played.json");
        // The coordinates are compared without a tolerance: under the same seed and step, a replay
        // must land on the very same numbers.
        Assert.Equal(played, Position("replayed.json"));
        Assert.Equal(Report("played.json")["zombiesAlive"]!.ToJsonString(), Report("replayed.json")["zombiesAlive"]!.ToJsonString());
        Assert.True(Walked("idle.json", "played.json").Length() > 2f, "the script did not walk the character");
        var recording = File.ReadAllText(Path.Combine(app.Folder, "records", "walk-recorded.txt"));
        // The header names the recording by its file name alone, without the records folder, and
        // repeats the level, seed and step needed to play it again.
        Assert.Contains("# replay: --level map1_1 --seed 7 --fixed-step --replay-input walk-recorded.txt", recording, StringComparison.Ordinal);
        Assert.Contains("0.5 mouse move 120 0", recording, StringComparison.Ordinal);
        Assert.Contains("# end: frame 400", recording, StringComparison.Ordinal);
    }

    [Fact]
    public void HoldingWForThreeSeconds_WalksForward_InBothViews_AndTheSameSeedRepeatsWhereADifferentOneParts()
    {
        File.WriteAllText(Path.Combine(app.Folder, "hold-w.txt"), HoldW);
        // PageUp is held for 0.05 s, three frames, to change the view before walking starts. W is
        // then down from 0.5 to 3.5 s, the same 3 s as in HoldW.
        File.WriteAllText(Path.Combine(app.Folder, "side-hold-w.txt"), "0.1 key PageUp down\n0.15 key PageUp up\n0.5 key W down\n3.5 key W up\n");
        string[] run = ["--headless", "--level", "map1_1", "--fixed-step", "--frames", "300"];

        Play([.. run, "--seed", "7", "--report", "idle.json"]);
        Play([.. run, "--seed", "7", "--replay-input", "hold-w.txt", "--report", "shoulder.json"]);
        Play([.. run, "--seed", "7", "--replay-input", "side-hold-w.txt", "--report", "side.json"]);
        Play([.. run, "--seed", "7", "--replay-input", "hold-w.txt", "--report", "again.json"]);
        Play([.. run, "--seed", "8", "--replay-input", "hold-w.txt", "--report", "other-seed.json"]);

        // Behind the shoulder forward is where the character faces; in the side view, W walks up the screen.
        var shoulder = Walked("idle.json", "shoulder.json");
        var side = Walked("idle.json", "side.json");
        Assert.True(shoulder.Length() > 2f && side.Length() > 2f, $"walked {shoulder} behind the shoulder and {side} in the side view");

        Assert.Equal(Position("shoulder.json"), Position("again.json"));
        Assert.NotEqual(Position("shoulder.json"), Position("other-seed.json"));
    }

    [Theory]
    [InlineData("--report", "The report cannot be written to blocker/report.json")]
    [InlineData("--record-input", "The input recording cannot be written to blocker/report.json")]
    public void AReportOrRecordingThatCannotBeWritten_EndsTheRunWithFailure(string option, string message)
    {
        File.WriteAllText(Path.Combine(app.Folder, "blocker"), "a file where a folder should be");

        var (exit, output) = app.Run("--headless", "--level", "map1_1", "--frames", "5", option, "blocker/report.json");

        Assert.True(exit == 1, $"The game exited with {exit}:\n{output}");
        Assert.Contains(message, output, StringComparison.Ordinal);
    }

    private void Play(string[] args)
    {
        var (exit, output) = app.Run(args);
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
    }

    /// <summary>
    /// A missing report throws here, and so does JSON that is not an object, so a run that wrote
    /// nothing fails the test instead of passing unnoticed.
    /// </summary>
    private JsonObject Report(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(app.Folder, name)))!.AsObject();

    /// <summary>
    /// The result is the difference between the end positions of two runs, not the way from a start
    /// point. It measures walking only if both runs share seed and length. Ends at (1, 0, 2) and
    /// (4, 0, 6) give (3, 0, 4), a length of 5.
    /// </summary>
    private Vector3 Walked(string from, string to)
    {
        var (start, end) = (Position(from), Position(to));
        return new Vector3(end[0] - start[0], end[1] - start[1], end[2] - start[2]);
    }

    private float[] Position(string report) => [.. Report(report)["position"]!.AsArray().Select(v => (float)v!)];
}
