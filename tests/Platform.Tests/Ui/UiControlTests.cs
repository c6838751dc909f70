/*
 * Drives toggles, sliders and scroll views with a scripted pointer and checks their state and the
 * change events they raise. xUnit builds a new instance for each test, so the rig, its World and
 * its canvas are fresh each time and Dispose ends them. The rig's default screen is 1280 by 720
 * with y pointing up, which puts widgets anchored at (0.5, 0.5) with no offset around (640, 360).
 * Input set on the device takes effect only when the rig steps a frame; rig.Click does its own
 * stepping.
 */
using System.Numerics;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Platform.Tests.Ui;

public sealed class UiControlTests : IDisposable
{
    private readonly UiRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ToggleGroup_KeepsOneOn_AndItsCheckmarksFollow()
    {
        var group = rig.Root.AddComponent<ToggleGroup>();
        // Rows are 60 apart and 40 high, so a click on one centre cannot reach a neighbour.
        var toggles = new[] { 0, 1, 2 }
            .Select(i => UiFactory.Toggle(rig.Root, $"t{i}", $"Option {i}", new Vector2(0.5f, 0.5f), new Vector2(0f, i * 60f), new Vector2(300f, 40f), group))
            .ToArray();
        var changes = new List<(int, bool)>();
        for (var i = 0; i < toggles.Length; i++)
        {
            // A for loop has one shared variable, so without this copy all three handlers would
            // report index 3.
            var index = i;
            toggles[i].Changed += on => changes.Add((index, on));
        }

        rig.Click(Center(toggles[0]));
        rig.Click(Center(toggles[2]));
        // Clicking the toggle that is already on must neither turn it off nor raise Changed, as
        // the group does not allow switching off.
        rig.Click(Center(toggles[2]));

        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal([false, false, true], toggles.Select(t => t.Checkmark!.Entity.ActiveSelf));
        // Order matters: the second click reports the old toggle going off before the new one
        // going on.
        Assert.Equal([(0, true), (0, false), (2, true)], changes);
        Assert.Same(toggles[2], group.ActiveToggle);
    }

    [Fact]
    public void ToggleGroupThatAllowsSwitchOff_LetsTheLastOneGoOff()
    {
        var group = rig.Root.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var toggle = UiFactory.Toggle(rig.Root, "t", "Only", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 40f), group);

        rig.Click(Center(toggle));
        rig.Click(Center(toggle));

        Assert.False(toggle.IsOn);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void SetIsOnWithoutNotify_ChangesQuietly()
    {
        var toggle = UiFactory.Toggle(rig.Root, "t", "Quiet", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 40f));
        var changes = 0;
        toggle.Changed += _ => changes++;

        // The toggle starts off, so this is a real change and the zero count proves the silence.
        toggle.SetIsOnWithoutNotify(true);

        Assert.True(toggle.IsOn);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// Covers clamping at both ends, rounding to whole numbers (4.6 gives 5), and a reversed range,
    /// where min 5 and max 1 must still yield 5 for 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0.1f, 5f, false, 2.5f, 2.5f)]
    [InlineData(5f, 1f, false, 7f, 5f)]
    public void SliderValue_IsKeptInItsRange(float min, float max, bool whole, float set, float expected)
    {
        var slider = UiFactory.Slider(rig.Root, "s", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f), min, max, min);
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Slider_FollowsADrag_AndReportsEachChange()
    {
        var slider = UiFactory.Slider(rig.Root, "s", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f), 0f, 4f, 2f);
        var values = new List<float>();
        slider.Changed += values.Add;

        // The track is 400 wide and centred on 640, so it runs from x 440 to 840. Pressing at 440
        // gives 0 at once; 740 is 300 / 400 = 0.75 of the way, so 0.75 * 4 = 3; 1200 lies past the
        // end and is held at 4. The release adds no further value.
        rig.Device.MovePointerTo(new Vector2(440f, 360f));
        rig.Device.SetPointerButton(PointerButton.Left, true);
        rig.Step();
        rig.Device.MovePointerTo(new Vector2(740f, 360f));
        rig.Step();
        rig.Device.MovePointerTo(new Vector2(1200f, 360f));
        rig.Step();
        rig.Device.SetPointerButton(PointerButton.Left, false);
        rig.Step();

        Assert.Equal([0f, 3f, 4f], values);
        // The fill and handle anchors hold the value as a fraction of the range, so 4 of 4 is 1.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void ScrollContent_MovesByWheelAndDrag_WithinItsContent()
    {
        var scroll = UiFactory.Scroll(rig.Root, "list", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f), contentHeight: 1000f);
        var content = scroll.Content!;
        // The view is 300 high around y 360, so its top edge, where the content's top rests, is at
        // 510.
        var top = new Vector2(640f, 510f);

        rig.Device.MovePointerTo(new Vector2(640f, 360f));
        // Two notches down move the content up by 80, that is 40 a notch.
        rig.Device.Scroll(-2f);
        rig.Step();
        Assert.Equal(80f, content.AnchoredPosition.Y, 3);
        Assert.Equal(top.Y + 80f, content.ScreenBounds().Min.Y + 1000f, 3);

        // Five notches back would give 80 - 200 = -120; the offset stops at 0.
        rig.Device.Scroll(5f);
        rig.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        rig.Device.SetPointerButton(PointerButton.Left, true);
        rig.Step();
        // The drag leaves the view but still counts, and stops at content height minus view
        // height: 1000 - 300 = 700.
        rig.Device.MovePointerBy(new Vector2(0f, 2000f));
        rig.Step();
        rig.Device.SetPointerButton(PointerButton.Left, false);
        rig.Step();
        Assert.Equal(700f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ScrolledOutButton_CannotBePressedOutsideTheView()
    {
        var scroll = UiFactory.Scroll(rig.Root, "list", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f), contentHeight: 1000f);
        var clicks = 0;
        UiFactory.Button(scroll.Content!.Entity, "far", "Far", new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(300f, 60f), () => clicks++);

        // The view ends at y 210, so this point on the button, at y 110, is clipped away.
        rig.Click(new Vector2(640f, 510f - 400f));
        Assert.Equal(0, clicks);

        // Scrolling by 300 lifts the same point from y 110 to 410, inside the view.
        scroll.ScrollBy(new Vector2(0f, 300f));
        rig.Click(new Vector2(640f, 510f - 100f));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Gives the middle of the widget's screen bounds, in the screen coordinates that rig.Click
    /// expects.
    /// </summary>
    private static Vector2 Center(Selectable selectable)
    {
        var (min, size) = selectable.Rect.ScreenBounds();
        return min + (size / 2f);
    }
}
