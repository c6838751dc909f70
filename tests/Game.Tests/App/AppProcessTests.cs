/*
 * Each test starts the game through AppProcess, with a frame limit or --version so that it ends by
 * itself, and then judges it from outside: by exit code, printed output, log file and the pixels
 * of a saved screenshot. xUnit creates a new instance for each test, so every test has its own
 * data folder, which Dispose deletes. RunApp keeps the game's data under that folder, while the
 * test of an unusable data folder calls RunIn with its own path. The window tests check for a
 * display before they start anything.
 */
using Raylib_cs;
using Sectorfall.App;

namespace Sectorfall.Game.Tests.App;

/// <summary>
/// Runs the built game as its own process: headless, and in a real window whose screenshot is inspected.
/// The window test needs a display (./test starts a virtual one when none answers).
/// </summary>
public sealed class AppProcessTests : IDisposable
{
    private readonly AppProcess app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void Window_DrawsTheMainMenu_IntoTheScreenshotFile()
    {
        // Without this check a missing display would show up only as an unexplained exit code of
        // the game.
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens the game's window and needs a display: run the tests with ./test, which starts a virtual screen when none answers.");
        // The test does not create "nested", so the game must make missing folders itself before
        // it saves the picture.
        var shot = Path.Combine(app.Folder, "nested", "menu.png");

        var (exit, output) = RunApp("--screenshot", shot, "--frames", "20", "--profile", "smoke");

        // The game's output goes into the message because it was captured from another process and
        // would otherwise be lost.
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // The set keeps each colour once, so a blank frame would give 1. With a step of 6 the
            // loops read 214 by 120 pixels, 25,680 of the picture's 921,600, which is enough to
            // judge variety.
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < image.Height; y += 6)
            {
                for (var x = 0; x < image.Width; x += 6)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            }

            // The menu has its 3D backdrop, panels, buttons and text: far more than a handful of colours.
            Assert.True(colours.Count > 20, $"The screenshot looks blank: {colours.Count} distinct colours.");
        }
        finally
        {
            // The pixels live in native memory that the garbage collector does not free, so they
            // are released here even when an assertion throws.
            Raylib.UnloadImage(image);
        }

        Assert.True(File.Exists(Path.Combine(app.Folder, "data", "sectorfall", "profiles", "smoke", "sectorfall.log")), "The profile's log file was not written.");

        // Without a sound card (a virtual screen has none) the game says so once; the sound libraries' own start-up
        // lines stay out of the terminal.
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, line => line.StartsWith("ALSA lib", StringComparison.Ordinal) || line.Contains("AUDIO:", StringComparison.Ordinal));
        // None is fine too, so the test also passes on a machine with a sound card.
        Assert.True(lines.Count(line => line.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, $"More than one line about sound:\n{output}");
    }

    [Fact]
    public void Window_DrawsTheHudOverALevel_ItsVitalsCompassFragsAndAmmunition()
    {
        Assert.False(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens the game's window and needs a display: run the tests with ./test, which starts a virtual screen when none answers.");
        var shot = Path.Combine(app.Folder, "hud.png");

        var (exit, output) = RunApp("--level", "map1_0", "--screenshot", shot, "--frames", "40", "--profile", "hud");

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var image = Raylib.LoadImage(shot);
        try
        {
            // Light caption text on the dark panels in three corners, and the compass's orange north and rings at the top.
            Assert.True(Count(image, 30, 30, 110, 90, IsText) > 20, "no health and armour captions at the upper left");
            Assert.True(Count(image, 1130, 30, 1250, 110, IsText) > 20, "no frags at the upper right");
            Assert.True(Count(image, 970, 600, 1250, 700, IsText) > 20, "no ammunition at the lower right");
            // Count looks at every second pixel, so this box of 140 by 130 gives 70 by 65, or
            // 4,550 samples, of which more than 30 must be orange.
            Assert.True(Count(image, 570, 10, 710, 140, IsAccent) > 30, "no compass at the top");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void Headless_PlaysTheChosenLevelOffline_AndLogsToTheProfile()
    {
        var (exit, output) = RunApp("--headless", "--frames", "12", "--level", "map1_0", "--profile", "soak");

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        // Read only after the process has ended, when it can no longer add to the log. The 12 in
        // the last expected line is the --frames value above.
        var logText = File.ReadAllText(Path.Combine(app.Folder, "data", "sectorfall", "profiles", "soak", "sectorfall.log"));
        Assert.Contains("Offline Mode, Create room...", logText, StringComparison.Ordinal);
        Assert.Contains("RPC_SpawnCommand: Local Player Joined, mode: offline", logText, StringComparison.Ordinal);
        Assert.Contains("Quit after 12 frames", logText, StringComparison.Ordinal);
    }

    [Fact]
    public void AProfileFolderThatCannotBeCreated_IsNamed_AndTheRunEndsWithExit1()
    {
        var notAFolder = Path.Combine(app.Folder, "data-is-a-file");
        // A plain file stands where the data folder should be, so creating folders below it fails
        // for any user, even one whom folder permissions would not stop.
        File.WriteAllText(notAFolder, "");

        var (exit, output) = app.RunIn(notAFolder, "--headless", "--frames", "2");

        Assert.True(exit == AppRunner.Failure, $"The game exited with {exit}:\n{output}");
        Assert.Contains($"cannot create or write the profile folder under {notAFolder}", output, StringComparison.Ordinal);
        // Stack trace lines in .NET begin this way, so their absence shows that the failure was
        // reported as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_IsTheGamesOneVersion_BesideTheGameVersionPeersMustSpeak()
    {
        var (exit, output) = RunApp("--version");

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.Equal(typeof(AppOptions).Assembly.GetName().Version!.ToString(3), GameRelease.Version);
        Assert.Equal($"Sectorfall {GameRelease.Version} (room protocol: game version 1.5)", output.Trim());
    }

    /// <summary>
    /// Every channel must exceed 190, which lets through white and light greys but no strong
    /// colour: (255, 200, 100) fails on blue.
    /// </summary>
    private static bool IsText(Color c) => c.R > 190 && c.G > 190 && c.B > 190;

    /// <summary>
    /// Takes red from 181, green from 91 to 184 and blue up to 99. So (227, 92, 59) passes, while
    /// white fails on green and blue.
    /// </summary>
    private static bool IsAccent(Color c) => c.R > 180 && c.G is > 90 and < 185 && c.B < 100;

    /// <summary>Pixels in the box (image pixels from the top left, every second one) that pass <paramref name="test"/>.</summary>
    private static int Count(Raylib_cs.Image image, int left, int top, int right, int bottom, Func<Color, bool> test)
    {
        var count = 0;
        // The right and bottom edges are exclusive: a box from 30 to 110 across and 30 to 90 down
        // gives 40 by 30, or 1,200 samples.
        for (var y = top; y < bottom; y += 2)
        {
            for (var x = left; x < right; x += 2)
            {
                count += test(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
            }
        }

        return count;
    }

    private (int Exit, string Output) RunApp(params string[] args) => app.Run(args);
}
