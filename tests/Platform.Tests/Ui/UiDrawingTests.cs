/*
 * Checks the draw commands that the widget system builds, without a renderer: each test sets up
 * widgets, calls BuildDrawList and compares kinds, order and geometry. The list reflects the
 * widgets' current properties, so most tests need no frame step between a change and the check.
 * Expected numbers are screen pixels with y pointing up, while widget sizes are given in canvas
 * units.
 */
using System.Numerics;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Platform.Tests.Ui;

public sealed class UiDrawingTests : IDisposable
{
    /// <summary>
    /// Twice the 1280 by 720 reference in both directions gives a scale of exactly 2, so a missing
    /// or doubled scaling shows up in the numbers.
    /// </summary>
    private readonly UiRig rig = new(2560, 1440);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The None row sets a fill of 0.1 and still expects the full 400 by 200, as the amount counts
    /// only when a method is chosen.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 100f, 200f)]
    [InlineData(FillMethod.Vertical, 0.5f, 400f, 100f)]
    [InlineData(FillMethod.None, 0.1f, 400f, 200f)]
    public void LinearFill_ShortensTheQuadFromItsStartEdge(FillMethod method, float amount, float width, float height)
    {
        var image = Image(new Vector2(400f, 200f));
        image.Method = method;
        image.FillAmount = amount;

        var quad = Assert.Single(rig.Ui.BuildDrawList().Commands);
        // The screen is twice the reference size, so every unit is two pixels.
        var start = new Vector2(1280f, 720f) - new Vector2(400f, 200f);
        Assert.Equal(start, quad.Corners.LowerLeft);
        Assert.Equal(start + (new Vector2(width, height) * 2f), quad.Corners.UpperRight);
        // The texture is cut along with the quad, not squeezed into it: a quarter fill ends at U
        // 0.25.
        Assert.Equal(new Vector2(width / 400f, height / 200f), quad.UvMax);
    }

    /// <summary>
    /// Angles are in degrees, with 90 at the top and negative sweeps running clockwise: 0.25 * -360
    /// = -90.
    /// </summary>
    [Theory]
    [InlineData(0.25f, -90f)]
    [InlineData(1f, -360f)]
    public void RadialFill_SweepsClockwiseFromTheTop(float amount, float sweep)
    {
        var image = Image(new Vector2(100f, 100f));
        image.Method = FillMethod.Radial;
        image.FillAmount = amount;
        image.RadialHole = 0.5f;

        var pie = Assert.Single(rig.Ui.BuildDrawList().Commands);
        Assert.Equal(UiDrawKind.Pie, pie.Kind);
        Assert.Equal(new Vector2(1280f, 720f), pie.Center);
        // 100 units are 200 pixels across, so the radius is 100; the hole of 0.5 is a fraction of
        // that radius, giving 50.
        Assert.Equal(100f, pie.OuterRadius);
        Assert.Equal(50f, pie.InnerRadius);
        Assert.Equal(90f, pie.StartAngle);
        Assert.Equal(sweep, pie.Sweep);
    }

    /// <summary>
    /// The first sweep is the full back ring. The second is the filled arc: 40 percent gives 0.4 *
    /// -360 = -144, zero draws no arc, and 150 is held at a full turn.
    /// </summary>
    [Theory]
    [InlineData(0, new float[] { -360f })]
    [InlineData(40, new float[] { -360f, -144f })]
    [InlineData(150, new float[] { -360f, -360f })]
    public void CircularFill_DrawsItsBackAndTheFilledArc(int percent, float[] sweeps)
    {
        var gauge = UiFactory.Rect(rig.Root, "gauge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f)).Entity.AddComponent<CircularFill>();
        gauge.FillPercent = percent;

        var commands = rig.Ui.BuildDrawList().Commands;
        Assert.Equal(sweeps, commands.Select(c => MathF.Round(c.Sweep, 3)));
        Assert.All(commands, c => Assert.Equal(80f, c.OuterRadius));
    }

    [Fact]
    public void Text_IsDrawnAtTheScreensScale()
    {
        UiFactory.Label(rig.Root, "t", "Hello", new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(300f, 40f), fontSize: 20f);

        var text = Assert.Single(rig.Ui.BuildDrawList().Commands);
        Assert.Equal("Hello", text.Text);
        Assert.Equal(40f, text.FontSize);
        // The margin and the height double: the top edge is 20 below 1440 and the box is 80 high,
        // so its lower edge is at 1340.
        Assert.Equal(new Vector2(20f, 1440f - 20f - 80f), text.Min);
    }

    [Fact]
    public void ImmediateLabel_IsPlacedFromTheTopLeft_ForOneFrame()
    {
        rig.Ui.Label(100f, 10f, 100f, 20f, "FPS: 60.0");

        var label = rig.Ui.BuildDrawList().Commands[^1];
        // These arguments are pixels, unaffected by the canvas scale: x stays 100, and the lower
        // edge is 10 + 20 = 30 below the top.
        Assert.Equal(new Vector2(100f, 1440f - 30f), label.Min);
        Assert.Equal("FPS: 60.0", label.Text);

        // Immediate labels last until the next step, so a caller must issue them again each frame.
        rig.Step();
        Assert.Empty(rig.Ui.BuildDrawList().Commands);
    }

    [Fact]
    public void ScrollView_ClipsItsChildren()
    {
        var scroll = UiFactory.Scroll(rig.Root, "list", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f), 1000f);
        UiFactory.Label(scroll.Content!.Entity, "row", "Row", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, 40f));

        var kinds = rig.Ui.BuildDrawList().Commands.Select(c => c.Kind);

        // The scroll view's own quad comes before the clip; its child must fall between push and
        // pop, or it would spill out.
        Assert.Equal([UiDrawKind.Quad, UiDrawKind.PushClip, UiDrawKind.Text, UiDrawKind.PopClip], kinds);
    }

    [Fact]
    public void CanvasInsideACanvas_IsDrawnOnceInItsOwnOrder()
    {
        // The negative order puts the nested canvas behind its parent. If the outer canvas also
        // drew it as an ordinary child, "inner" would appear twice.
        var inner = UiFactory.Canvas(rig.World.Scenes.Active, "inner", sortOrder: -1);
        inner.Entity.SetParent(rig.Root);
        UiFactory.Label(inner.Entity, "t", "inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f));
        UiFactory.Label(rig.Root, "t", "outer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f));

        var texts = rig.Ui.BuildDrawList().Commands.Select(c => c.Text);

        Assert.Equal(["inner", "outer"], texts);
    }

    /// <summary>
    /// Adds a centred image to the rig's canvas; the size is in canvas units, so it covers twice as
    /// many pixels.
    /// </summary>
    private Image Image(Vector2 size) =>
        UiFactory.Rect(rig.Root, "image", new Vector2(0.5f, 0.5f), Vector2.Zero, size).Entity.AddComponent<Image>();
}
