/*
 * Follows a player from the main menu into a level and checks both ends by pixels as well as by
 * state. GameSetup.Install equips the world with scripted input and silent audio, and
 * AppRunner.AddScreens joins it to the real window, renderer and painter. MenuHands then clicks
 * widgets by name through the scripted device, world.Step moves the game on, and Shot saves a
 * frame and measures it. The window is opened before the renderer and painter are made, and the
 * using declarations dispose in reverse order, so it closes after them.
 */
using Raylib_cs;
using Sectorfall.App;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Desktop.Ui;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Game.Tests.App;

/// <summary>
/// The main menu in a real window, drawn by the game's renderer and widget painter, clicked through the pointer the
/// widgets read. Needs a display (./test starts a virtual one when none answers).
/// </summary>
public sealed class MenuWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sectorfall-menu-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheMenuIsDrawn_AndAClickOnASectorLoadsIt()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test opens a window and needs a display: run the tests with ./test.");
        using var window = DesktopWindow.Open(1280, 720, "Sectorfall menu test", resizable: false);
        var log = new CaptureLogSink();
        using var world = new World(new WorldOptions { LogSinks = [log] });
        var device = new ScriptedInputDevice(GameInputMap.Desktop);
        GameSetup.Install(world, ProfileFolder.Resolve("window", folder), new GameDevices(device, new SilentAudioBackend(), new DesktopScreen()));
        // Written before the first Step, so all frames of this test run with the tutor recorded as
        // passed.
        StoredKeys.TutorPassed.Write(world.Get<PreferencesStore>(), 1);
        using var renderer = new DesktopRenderer();
        using var painter = new RaylibUiPainter();
        var host = AppRunner.AddScreens(world, window, renderer, painter);
        var hands = new MenuHands(world, device);

        var menuShot = Shot(world, host, "menu.png");
        Assert.True(menuShot.Accent > 2000, $"The title is not drawn: {menuShot.Accent} pixels of its colour.");
        Assert.True(menuShot.Colours > 40, $"The menu looks blank: {menuShot.Colours} colours.");

        hands.Click("Main PLAY ALONE");
        hands.Click("Tab map1");
        hands.Click("Sector 0");
        // Loading may take several frames, so this steps until the local player exists, for at
        // most 300 frames or five seconds of game time. Running out is not reported here but by
        // the NotNull check below.
        for (var frame = 0; frame < 300 && world.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer is null; frame++)
        {
            world.Step(1f / 60);
        }

        Assert.Equal("map1", world.Scenes.Active.Name);
        Assert.NotNull(world.Scenes.Active.FindComponent<PlayerSpawn>()?.LocalPlayer);
        var levelShot = Shot(world, host, "level.png");
        // The level may hold some pixels of this colour itself, so the limit is relative: 4,000 in
        // the menu would allow at most 999 here.
        Assert.True(levelShot.Accent < menuShot.Accent / 4, $"The menu still shows over the level: {levelShot.Accent} pixels of the title's colour.");
        Assert.False(world.Log.HasFaults, string.Join("\n", world.Log.Faults));
    }

    /// <summary>Draws a frame into a file and counts its colours and the pixels of the menu's accent colour.</summary>
    private (int Colours, int Accent) Shot(World world, DesktopFrameHost host, string name)
    {
        var path = Path.Combine(folder, name);
        // This step lets the world take in what happened before the call; the screenshot is
        // requested next, so the second step draws the frame that is saved.
        world.Step(1f / 60);
        host.RequestScreenshot(path);
        world.Step(1f / 60);
        Assert.True(host.ScreenshotSaved, $"No screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            var colours = new HashSet<(byte, byte, byte)>();
            var accent = 0;
            // Every second pixel is read in each direction, so the counts are samples: a solid
            // patch of 100 by 100 pixels adds 2,500 to accent, not 10,000.
            for (var y = 0; y < image.Height; y += 2)
            {
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                    // Each channel may be up to 11 away from (227, 92, 59), so red passes from 216
                    // to 238. The bytes are subtracted as int, so a darker channel gives a
                    // negative number and does not wrap.
                    if (Math.Abs(c.R - 227) < 12 && Math.Abs(c.G - 92) < 12 && Math.Abs(c.B - 59) < 12)
                    {
                        accent++;
                    }
                }
            }

            return (colours.Count, accent);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
