/*
 * Checks which widget receives a press, click, touch or hover, and what is left for the game.
 * Tests place overlapping widgets, move the scripted pointer and step frames through the rig, then
 * compare the recorded callbacks. Later siblings lie above earlier ones, and a canvas with a
 * higher sort order lies above the others whatever the order of creation. rig.Click takes three
 * frames: press, move to the release point, release.
 */
using System.Numerics;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Platform.Tests.Ui;

public sealed class UiPointerTests : IDisposable
{
    /// <summary>
    /// The centre of the rig's default 1280 by 720 screen, where the scale is 1 and units equal
    /// pixels; it must change if the rig's size does.
    /// </summary>
    private static readonly Vector2 Middle = new(640f, 360f);
    private readonly UiRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Click_GoesToTheTopmostButtonOnly()
    {
        var clicks = new List<string>();
        UiFactory.Button(rig.Root, "under", "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f), () => clicks.Add("under"));
        UiFactory.Button(rig.Root, "over", "Over", new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(200f, 100f), () => clicks.Add("over"));

        // The lower button spans x 490 to 790 and the upper one 640 to 840. The first click, at
        // 720, is inside both; the second, at 520, touches only the lower one.
        rig.Click(Middle + new Vector2(80f, 0f));
        rig.Click(Middle + new Vector2(-120f, 0f));

        Assert.Equal(["over", "under"], clicks);
    }

    [Fact]
    public void LaterCanvas_IsBelowAHigherSortOrderCreatedFirst()
    {
        // The higher order is created first, so a hit test that went by creation order would pick
        // the wrong canvas.
        var top = UiFactory.Canvas(rig.World.Scenes.Active, "top", sortOrder: 5);
        var clicks = new List<string>();
        UiFactory.Button(top.Entity, "a", "A", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f), () => clicks.Add("top"));
        var low = UiFactory.Canvas(rig.World.Scenes.Active, "low", sortOrder: 1);
        UiFactory.Button(low.Entity, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f), () => clicks.Add("low"));

        rig.Click(Middle);

        Assert.Equal(["top"], clicks);
    }

    [Fact]
    public void DisabledButtonOnTop_IsNotClicked_AndStopsThePress()
    {
        var clicks = 0;
        UiFactory.Button(rig.Root, "under", "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f), () => clicks++);
        // Adding 100 instead of 1 lets a single counter show which button was clicked.
        var disabled = UiFactory.Button(rig.Root, "over", "Over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f), () => clicks += 100);
        disabled.Interactable = false;

        rig.Click(Middle);
        // Zero means that the disabled button neither fired nor let the press fall through to the
        // one below.
        Assert.Equal(0, clicks);

        disabled.Interactable = true;
        rig.Click(Middle);
        Assert.Equal(100, clicks);
    }

    [Fact]
    public void HiddenButtonsAndTexts_LetThePressThrough()
    {
        var clicks = 0;
        UiFactory.Button(rig.Root, "button", "Go", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f), () => clicks++);
        var hidden = UiFactory.Button(rig.Root, "hidden", "Hidden", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f), () => clicks += 100);
        // Both the inactive button and the label come later than the working button and cover its
        // centre, so either could swallow the press if it took part in hit testing.
        hidden.Entity.SetActive(false);
        UiFactory.Label(rig.Root, "caption", "over it all", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));

        rig.Click(Middle);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleasingAwayFromTheButton_IsNoClick_ButStillARelease()
    {
        var events = new List<string>();
        var button = UiFactory.Button(rig.Root, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f), () => events.Add("click"));
        button.PressedDown += () => events.Add("down");
        button.Released += () => events.Add("up");

        // The button ends at x 740 and the release is at 940. Released still follows PressedDown,
        // so code that tracks a held button gets its end even without a click.
        rig.Click(Middle, releaseAt: Middle + new Vector2(300f, 0f));

        Assert.Equal(["down", "up"], events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void PressOnAWidget_IsKeptFromTheGamesTouches()
    {
        UiFactory.Button(rig.Root, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        // Touch 1 lands on the button and touch 2 on empty screen. Touches leaves out the finger a
        // widget has taken, while AllTouches keeps both.
        rig.Device.SetTouch(1, Middle);
        rig.Device.SetTouch(2, new Vector2(50f, 50f));
        rig.Step();

        Assert.Equal(2, Assert.Single(rig.Input.Touches).FingerId);
        Assert.Equal(2, rig.Input.AllTouches.Count);
    }

    [Fact]
    public void Hover_EntersAndExitsWithTheMouse_AndNotWhileThePointerIsLocked()
    {
        var events = new List<string>();
        var button = UiFactory.Button(rig.Root, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        button.HoverEntered += () => events.Add("enter");
        button.HoverExited += () => events.Add("exit");

        rig.Device.MovePointerTo(Middle);
        rig.Step();
        // The second step with a resting pointer must not raise HoverEntered again.
        rig.Step();
        rig.Device.MovePointerTo(new Vector2(10f, 10f));
        rig.Step();
        Assert.Equal(["enter", "exit"], events);

        // The pointer is moved off the button before locking, so the last check tests that no new
        // hover begins.
        rig.Input.PointerLocked = true;
        rig.Device.MovePointerTo(Middle);
        rig.Step();
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void ButtonState_TintsItsImageWhenDrawn()
    {
        var button = UiFactory.Button(rig.Root, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var image = button.TargetImage!;
        rig.Device.MovePointerTo(Middle);
        rig.Step();
        // The tint is read only after a draw list is built, since building it is what brings the
        // tint up to date.
        rig.Ui.BuildDrawList();
        Assert.Equal(button.HoverColor, image.Tint);

        rig.Device.SetPointerButton(PointerButton.Left, true);
        rig.Step();
        rig.Ui.BuildDrawList();
        Assert.Equal(button.PressedColor, image.Tint);

        // No step follows and the mouse is still down, so the disabled colour has to win over the
        // pressed one within the same frame.
        button.Interactable = false;
        var quad = rig.Ui.BuildDrawList().Commands.First(c => c.Kind == UiDrawKind.Quad);
        // The drawn colour is the image's own colour multiplied by the state's tint.
        Assert.Equal(image.Color * button.DisabledColor, quad.Color);
    }

    [Fact]
    public void TurnedButton_IsHitInsideItsTurnedShapeOnly()
    {
        var clicks = 0;
        var button = UiFactory.Button(rig.Root, "b", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f), () => clicks++);
        // A quarter turn makes the 400 by 40 button cover x 620 to 660 and y 160 to 560. The click
        // 150 to the right would hit only the unturned shape, the one 150 above only the turned
        // one.
        button.Rect.Rotation = 90f;

        rig.Click(Middle + new Vector2(150f, 0f));
        Assert.Equal(0, clicks);
        rig.Click(Middle + new Vector2(0f, 150f));
        Assert.Equal(1, clicks);
    }
}
