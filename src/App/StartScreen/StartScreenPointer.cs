using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.App.StartScreen;

/// <summary>
/// The start screen's mouse: the sector button under the pointer, and the click (a press and a release of the left
/// button over the same button) that plays its level. Reads the platform input at the frame start, so a click whose
/// press and release come between two frames counts as well. Acts while no level runs.
/// </summary>
public sealed class StartScreenPointer(LevelChooser chooser) : WorldSystem
{
    private StartScreenLayout? layout;

    /// <summary>Shown while no level runs: on the menu scene (index 0) or before any scene.</summary>
    public bool IsShown => World.Scenes.Active.BuildIndex <= 0;

    /// <summary>The button under the pointer, or null.</summary>
    public StartScreenLayout.SectorButton? Hovered { get; private set; }

    /// <summary>The button the left button went down on, while it is held.</summary>
    public StartScreenLayout.SectorButton? Pressed { get; private set; }

    public override SystemOrder Order => SystemOrder.Screens;

    protected override void OnFrameStart()
    {
        if (!IsShown)
        {
            return;
        }

        var input = World.Get<Input>();
        input.EnsurePolled();
        if (layout is null || layout.Width != input.ScreenWidth || layout.Height != input.ScreenHeight)
        {
            layout = StartScreenLayout.For(input.ScreenWidth, input.ScreenHeight);
            Pressed = null;
        }

        // The layout is in window pixels from the top left; the input's Y runs up from the bottom.
        var pointer = input.PointerPosition;
        Hovered = layout.ButtonAt(new Vector2(pointer.X, input.ScreenHeight - pointer.Y));
        if (input.GetPointerButtonDown(PointerButton.Left))
        {
            Pressed = Hovered;
        }

        if (input.GetPointerButtonUp(PointerButton.Left))
        {
            if (Pressed is not null && Pressed == Hovered)
            {
                chooser.Choose(Pressed.Level);
            }

            Pressed = null;
        }
    }
}
