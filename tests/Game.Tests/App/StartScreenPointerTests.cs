/*
 * Clicks are fed to a scripted input device and the whole world is stepped at 1/60 s, so the start
 * screen sees them as it would in play. The constructor sets the screen to the size the layout was
 * computed for, which lets OnScreen turn a button's bounds into a pointer position. Device changes
 * only count once a Step has run, and the tests then read the active scene to see whether a level
 * was started.
 */
using System.Numerics;
using Sectorfall.App.StartScreen;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game.Tests.App;

/// <summary>The start screen's clicks through the platform input, on a 1280 × 720 window, stepped frame by frame.</summary>
public sealed class StartScreenPointerTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly GameWorld game = new();
    private readonly StartScreenLayout layout = StartScreenLayout.For(Width, Height);

    public StartScreenPointerTests()
    {
        Device.SetScreen(Width, Height);
        game.World.Provide(new StartScreenPointer(new LevelChooser(game.World)));
        Step();
    }

    private ScriptedInputDevice Device => game.Device;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClickOnASectorButton_PlaysItsLevel_EvenWithPressAndReleaseWithinOneFrame(bool quick)
    {
        Device.MovePointerTo(OnScreen("map2", 2));
        Step();
        Device.SetPointerButton(PointerButton.Left, true);
        // In the quick case press and release both reach the device before the next step, so a
        // single frame has to notice the whole click.
        if (!quick)
        {
            Step();
        }

        Device.SetPointerButton(PointerButton.Left, false);
        Step();
        Step();

        Assert.Equal("map2", game.World.Scenes.Active.Name);
    }

    [Fact]
    public void APressOnOneButton_ReleasedOverAnother_PlaysNothing()
    {
        Device.MovePointerTo(OnScreen("map2", 2));
        Device.SetPointerButton(PointerButton.Left, true);
        Step();
        Device.MovePointerTo(OnScreen("map1", 0));
        Step();
        Device.SetPointerButton(PointerButton.Left, false);
        Step();
        Step();

        // Build index 0 is the scene that stays active when no level has been started.
        Assert.Equal(0, game.World.Scenes.Active.BuildIndex);
    }

    /// <summary>The centre of a sector button, in the input's pixels (Y up).</summary>
    private Vector2 OnScreen(string location, int sector)
    {
        var bounds = layout.Rows.SelectMany(r => r.Buttons).Single(b => b.Level.Location == location && b.Level.Sector == sector).Bounds;
        // Layout bounds count Y down from the top and the input counts it up from the bottom. A
        // button at Y 100 with height 40 has its centre at 120, which becomes 720 - 120 = 600.
        return new Vector2(bounds.X + (bounds.Width / 2), Height - (bounds.Y + (bounds.Height / 2)));
    }

    private void Step() => game.World.Step(1f / 60);
}
