/*
 * Checks how command-line arguments turn into a run or a refusal, by calling AppOptions.Run with
 * small delegates in place of the game and the room server. The delegates return chosen exit codes
 * or keep the options they receive, so a test can tell which one was started and with what. The
 * table of bad command lines goes through AssertRefused, which expects the usage exit code, a
 * message in the error writer and no delegate called. Tests that need a script on disk write it
 * into a TemporaryFolder, which is deleted when the test ends.
 */
using Sectorfall.App;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Game.Tests.App;

public sealed class AppOptionsTests
{
    /// <summary>
    /// The second value is a fragment of the message, as AssertRefused only searches for it. The
    /// rows sit around the edges of each rule: "0" and "-5" are numbers but not positive, "ten" is
    /// no number and is quoted back, 70000 is just a port too high, and 99999999999 does not even
    /// fit an int. "map1_01" is refused although map1_1 is accepted in GoodCommandLines, so a
    /// sector number may not carry a leading zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames must be a positive")]
    [InlineData(new[] { "--frames", "-5" }, "--frames must be a positive")]
    [InlineData(new[] { "--frames", "ten" }, "--frames must be a positive number of frames, not 'ten'")]
    [InlineData(new[] { "--level", "map4_0" }, "Unknown level 'map4_0'")]
    [InlineData(new[] { "--level", "map1_3" }, "Unknown level 'map1_3'")]
    [InlineData(new[] { "--level", "map_survive_1" }, "Unknown level 'map_survive_1'")]
    [InlineData(new[] { "--level", "map1_01" }, "Unknown level 'map1_01'")]
    [InlineData(new[] { "--level", "map1" }, "Unknown level 'map1'")]
    [InlineData(new[] { "--profile", "../escape" }, "Profile name '../escape' is not allowed")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--screenshot", "shot.png", "--frames", "3", "--headless" }, "cannot be used with --headless")]
    [InlineData(new[] { "--fullscreen" }, "--fullscreen")]
    [InlineData(new[] { "--online" }, "--online needs --level")]
    [InlineData(new[] { "--level", "map1_0", "--online", "--join-random" }, "Choose one of --online, --join and --join-random")]
    [InlineData(new[] { "--join", "room", "--level", "map1_0" }, "leave out --level")]
    [InlineData(new[] { "--join-random", "--server", "localhost" }, "--server must be HOST:PORT")]
    [InlineData(new[] { "--level", "map1_0", "--server", "127.0.0.1:5055" }, "--server is for online play")]
    [InlineData(new[] { "server", "--port", "70000" }, "--port must be between 1 and 65535")]
    [InlineData(new[] { "--host" }, "--host runs the room server for the room this game creates")]
    [InlineData(new[] { "server", "--bind", "example.org" }, "--bind must be an IPv4 address")]
    [InlineData(new[] { "--seed", "-1" }, "--seed must be a whole number from 0 to 2147483647, not '-1'")]
    [InlineData(new[] { "--seed", "12345678901" }, "--seed must be a whole number")]
    [InlineData(new[] { "--seed", "seven" }, "--seed must be a whole number")]
    [InlineData(new[] { "--replay-input", "/nonexistent/walk.txt" }, "--replay-input cannot read '/nonexistent/walk.txt'")]
    [InlineData(new[] { "--replay-input", "" }, "--replay-input cannot read ''")]
    [InlineData(new[] { "--report", "" }, "--report needs a file name")]
    [InlineData(new[] { "--record-input", " " }, "--record-input needs a file name")]
    [InlineData(new[] { "server", "--port", "abc" }, "--port must be between 1 and 65535, not 'abc'")]
    [InlineData(new[] { "server", "--port", "1.5" }, "--port must be between 1 and 65535, not '1.5'")]
    [InlineData(new[] { "server", "--port", "" }, "--port must be between 1 and 65535, not ''")]
    [InlineData(new[] { "server", "--port", "99999999999" }, "--port must be between 1 and 65535, not '99999999999'")]
    [InlineData(new[] { "--join", "" }, "--join needs a room name of 1 to 64 bytes")]
    [InlineData(new[] { "--screenshot", "", "--frames", "3" }, "--screenshot needs a file name")]
    public void BadCommandLine_IsRefusedWithAMessage_AndNeverRuns(string[] args, string expected)
    {
        AssertRefused(args, expected);
    }

    /// <summary>
    /// The name is built in code because attribute arguments must be constants, which new
    /// string(...) is not. Each 'x' is one byte in UTF-8, so the name has 70,000 bytes against a
    /// limit of 64.
    /// </summary>
    [Fact]
    public void ARoomNameTooLongForTheWire_IsRefusedAtTheStart() =>
        AssertRefused(["--join", new string('x', 70_000)], "--join needs a room name of 1 to 64 bytes");

    /// <summary>
    /// Both delegates set the same flag, so starting either the game or the room server counts as a
    /// failure.
    /// </summary>
    private static void AssertRefused(string[] args, string expected)
    {
        var errors = new StringWriter();
        var ran = false;

        var exit = AppOptions.Run(args, _ => { ran = true; return 0; }, _ => { ran = true; return 0; }, errors);

        Assert.Equal(AppOptions.UsageError, exit);
        // The exit code alone would not show this: a run could start and still end with the usage
        // code.
        Assert.False(ran);
        Assert.Contains(expected, errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each expected value sets only what its arguments name, so a row also checks that the other
    /// options keep their defaults. Seeds 0 and 2147483647 are the two ends of the accepted range,
    /// and 1 is the lowest frame count. A lone --server is accepted here, while the table above
    /// refuses it together with an offline --level.
    /// </summary>
    public static TheoryData<string[], AppOptions> GoodCommandLines => new()
    {
        { [], new AppOptions() },
        { ["--headless", "--frames", "600", "--profile", "ci"], new AppOptions { Headless = true, Frames = 600, Profile = "ci" } },
        { ["--screenshot", "/tmp/x/shot.png", "--frames", "30"], new AppOptions { Screenshot = "/tmp/x/shot.png", Frames = 30 } },
        { ["--frames", "1"], new AppOptions { Frames = 1 } },
        { ["--level", "map_tutor_1"], new AppOptions { Level = At("map_tutor", 1) } },
        { ["--level", "map_template_2", "--headless"], new AppOptions { Level = At("map_template", 2), Headless = true } },
        { ["--server", "10.0.0.2:6000"], new AppOptions { Server = "10.0.0.2:6000" } },
        { ["--level", "map_survive_0", "--online", "--server", "10.0.0.2:6000"], new AppOptions { Level = At("map_survive", 0), Online = true, Server = "10.0.0.2:6000" } },
        { ["--join", "some room", "--headless"], new AppOptions { Join = "some room", Headless = true } },
        { ["--join-random"], new AppOptions { JoinRandom = true } },
        { ["--level", "map1_1", "--online", "--host", "--server", "0.0.0.0:6001"], new AppOptions { Level = At("map1", 1), Online = true, Host = true, Server = "0.0.0.0:6001" } },
        { ["--headless", "--seed", "0", "--fixed-step", "--report", "out/r.json", "--record-input", "rec.txt"], new AppOptions { Headless = true, Seed = 0, FixedStep = true, Report = "out/r.json", RecordInput = "rec.txt" } },
        { ["--seed", "2147483647"], new AppOptions { Seed = int.MaxValue } },
    };

    /// <summary>
    /// The game delegate returns 7 and the server delegate 9, so an exit code of 7 shows both that
    /// the game was chosen and that its code came back unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void GoodCommandLine_RunsWithTheParsedOptions_AndReturnsTheRunsExitCode(string[] args, AppOptions expected)
    {
        var errors = new StringWriter();
        AppOptions? seen = null;

        var exit = AppOptions.Run(args, options => { seen = options; return 7; }, _ => 9, errors);

        Assert.Equal(7, exit);
        // Compares the options as a whole, which relies on AppOptions having value equality; by
        // reference the two objects would differ.
        Assert.Equal(expected, seen);
        // An accepted command line must not print warnings either.
        Assert.Empty(errors.ToString());
    }

    [Theory]
    [InlineData(new[] { "server" }, 5055, "127.0.0.1")]
    [InlineData(new[] { "server", "--port", "6000", "--bind", "0.0.0.0" }, 6000, "0.0.0.0")]
    public void ServerCommand_RunsTheRoomServerWithItsOptions(string[] args, int port, string bind)
    {
        RoomServerOptions? seen = null;

        var exit = AppOptions.Run(args, _ => 7, options => { seen = options; return 9; }, new StringWriter());

        Assert.Equal(9, exit);
        Assert.Equal(port, seen!.Port);
        Assert.Equal(bind, seen.Bind);
    }

    [Fact]
    public void ServerCommand_BannerNamesTheGamesVersion_BesideTheGameVersionPeersMustSpeak()
    {
        RoomServerOptions? seen = null;
        AppOptions.Run(["server"], _ => 7, options => { seen = options; return 9; }, new StringWriter());
        var log = new Log();
        var sink = new CaptureLogSink();
        // The sink is attached before the server is built and started, so that the banner reaches
        // it.
        log.AddSink(sink);

        // Port 0 lets the system pick a free port, so the test does not collide with a server
        // already on 5055. The banner is therefore compared with server.Port, read after Start,
        // and not with a fixed number.
        using var server = new RoomServer(seen! with { Port = 0 }, log);
        server.Start();

        Assert.Contains($"Sectorfall {GameRelease.Version} room server for game version 1.5 listening on 127.0.0.1:{server.Port}.", sink.Messages);
    }

    [Fact]
    public void AReplayScript_IsReadWhenTheCommandLineIsChecked_AndABadLineStopsTheRunWithItsNumber()
    {
        using var folder = new TemporaryFolder();
        var bad = folder.Write("bad.txt", "# walk\n0 key W down\n\n1 key Ctrl down\n");
        var good = folder.Write("good.txt", "0 key W down\n3 key W up\n");
        var errors = new StringWriter();
        AppOptions? seen = null;

        Assert.Equal(AppOptions.UsageError, AppOptions.Run(["--replay-input", bad], o => { seen = o; return 0; }, _ => 0, errors));
        // Checked before the second run, which stores its options in the same variable.
        Assert.Null(seen);
        Assert.Contains($"--replay-input {bad}, line 4: unknown key 'Ctrl'", errors.ToString(), StringComparison.Ordinal);

        Assert.Equal(7, AppOptions.Run(["--replay-input", good, "--headless"], o => { seen = o; return 7; }, _ => 0, errors));
        // One event per script line, in file order, with the leading numbers 0 and 3 read as
        // seconds.
        Assert.Equal([0.0, 3.0], seen!.ReplayInput!.Events.Select(e => e.Seconds));
    }

    [Fact]
    public void RecordingOverTheReplayedScript_IsRefused()
    {
        using var folder = new TemporaryFolder();
        var script = folder.Write("walk.txt", "0 key W down\n");
        var errors = new StringWriter();

        var exit = AppOptions.Run(["--replay-input", script, "--record-input", script], _ => 0, _ => 0, errors);

        Assert.Equal(AppOptions.UsageError, exit);
        Assert.Contains("--record-input would overwrite the script --replay-input plays", errors.ToString(), StringComparison.Ordinal);
        // Opening the recording for writing would empty the script, so the refusal has to come
        // first; the unchanged text proves that it did.
        Assert.Equal("0 key W down\n", File.ReadAllText(script));
    }

    /// <summary>
    /// Callers hold it in a using declaration, so the folder goes away even when an assertion
    /// throws.
    /// </summary>
    private sealed class TemporaryFolder : IDisposable
    {
        private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("sectorfall-options-");

        /// <summary>
        /// Returns the full path, which the tests pass on the command line and expect to find again
        /// in the error message. Writing the same name twice replaces the text.
        /// </summary>
        public string Write(string name, string text)
        {
            var path = Path.Combine(folder.FullName, name);
            File.WriteAllText(path, text);
            return path;
        }

        public void Dispose() => folder.Delete(recursive: true);
    }

    /// <summary>
    /// Single throws when the catalogue has no location of that name or more than one, so a
    /// mistyped name in the table fails the test at once instead of building a wrong key.
    /// </summary>
    private static LevelKey At(string location, int sector) => new(LocationCatalogue.Locations.Single(l => l.Name == location), sector);
}
