/*
 * Checks how anchors, margins, scale and rotation turn into screen rectangles, with y pointing up
 * and the origin at the lower left. Each test makes its own rig, since the screen size is part of
 * what is tested, and disposes it through a using declaration. Expected values are worked out in
 * pixels from the canvas scale and compared through AssertClose.
 */
using System.Numerics;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Platform.Tests.Ui;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The scale is the geometric mean of the width and height ratios to 1280 by 720: for 1920 by
    /// 720 it is sqrt(1.5 * 1) = 1.2247.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 720, 1.2247449f)]
    public void CornerAnchoredWidget_KeepsItsMarginAndSizeInScaledUnits(int width, int height, float scale)
    {
        using var rig = new UiRig(width, height);
        var badge = UiFactory.Rect(rig.Root, "badge", Vector2.One, new Vector2(-20f, -10f), new Vector2(200f, 50f));
        rig.Step();

        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        var (min, size) = badge.ScreenBounds();
        // The anchor corner is also the widget's own pivot, so the lower left lies margin plus
        // size away from the screen corner: 20 + 200 and 10 + 50, both scaled.
        AssertClose(new Vector2(width - (220f * scale), height - (60f * scale)), min);
        AssertClose(new Vector2(200f, 50f) * scale, size);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void StretchedWidget_FollowsTheScreenInsideItsMargins(int width, int height)
    {
        using var rig = new UiRig(width, height);
        var panel = rig.Root.Scene!.CreateEntity("panel", rig.Root).AddComponent<UiRect>().Fill(10f);
        rig.Step();

        var scale = rig.Canvas.ScaleFactor;
        var (min, size) = panel.ScreenBounds();
        AssertClose(new Vector2(10f * scale), min);
        // The margin is taken off both sides. At 1920 by 1080 the scale is 1.5, so the panel
        // starts at (15, 15) and measures 1890 by 1050.
        AssertClose(new Vector2(width, height) - new Vector2(20f * scale), size);
    }

    [Fact]
    public void Child_IsPlacedInItsParentsRectangle_AndFollowsItsScaleAndTurn()
    {
        using var rig = new UiRig();
        var parent = UiFactory.Rect(rig.Root, "parent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        var child = UiFactory.Rect(parent.Entity, "child", Vector2.Zero, new Vector2(10f, 20f), new Vector2(50f, 50f));

        // The parent's lower left is (640 - 200, 360 - 150) = (440, 210); the child's offset of
        // (10, 20) is added to it.
        AssertClose(new Vector2(450f, 230f), child.ScreenBounds().Min);

        // Scaling works about the parent's centre, so its corner moves out to (240, 60), and the
        // child's offset and size double with it.
        parent.Scale = new Vector2(2f, 2f);
        AssertClose(new Vector2(640f - 400f + 20f, 360f - 300f + 40f), child.ScreenBounds().Min);
        AssertClose(new Vector2(100f, 100f), child.ScreenBounds().Size);

        // Scale is reset so that the next check sees rotation alone.
        parent.Scale = Vector2.One;
        parent.Rotation = 90f;
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetScreenCorners(corners);
        // A quarter turn counter-clockwise about the screen centre sends the parent's lower left corner to its lower right.
        AssertClose(new Vector2(640f + 150f - 20f, 360f - 200f + 10f), corners[0]);
    }

    [Fact]
    public void ScreenPosition_CanBeSetAndReadBackAtAnyScale()
    {
        using var rig = new UiRig(2560, 1440);
        var parent = UiFactory.Rect(rig.Root, "parent", new Vector2(0.2f, 0.8f), new Vector2(30f, -40f), new Vector2(300f, 300f));
        var knob = UiFactory.Rect(parent.Entity, "knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));

        // The setter has to undo the parent's placement and the canvas scale of 2 to find the
        // local offset.
        knob.ScreenPosition = new Vector2(100f, 900f);

        AssertClose(new Vector2(100f, 900f), knob.ScreenPosition);
        // The position names the knob's centre, and 60 units are 120 pixels, so the lower left is
        // 60 away on both axes.
        AssertClose(new Vector2(100f, 900f) - new Vector2(60f), knob.ScreenBounds().Min);
    }

    [Fact]
    public void ResizingTheScreen_RelaysOutOnTheNextFrame()
    {
        using var rig = new UiRig();
        var badge = UiFactory.Rect(rig.Root, "badge", new Vector2(1f, 0f), Vector2.Zero, new Vector2(100f, 100f));
        rig.Device.SetScreen(2560, 1440);
        // The new size is picked up by this step; the scale becomes 2 and the badge 200 pixels
        // wide.
        rig.Step();

        AssertClose(new Vector2(2560f - 200f, 0f), badge.ScreenBounds().Min);
    }

    /// <summary>
    /// Allows a hundredth of a pixel for float rounding, which exact equality would fail on at
    /// scales such as 1.2247.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
