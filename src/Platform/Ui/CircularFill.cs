namespace Sectorfall.Platform.Ui;

/// <summary>A round gauge: a ring that fills clockwise from the top by a whole percentage, over a fainter full ring.</summary>
public sealed class CircularFill : Widget
{
    /// <summary>0 to 100.</summary>
    public int FillPercent
    {
        get;
        set => field = Math.Clamp(value, 0, 100);
    }

    public UiColor Color { get; set; } = UiColor.White;

    public UiColor BackColor { get; set; } = new(1f, 1f, 1f, 0.15f);

    /// <summary>Ring width as a fraction of the radius (1 gives a pie).</summary>
    public float Thickness { get; set; } = 0.2f;

    protected internal override void Paint(UiDrawList list)
    {
        var (min, size) = Rect.ScreenBounds();
        var center = min + (size / 2f);
        var radius = MathF.Min(size.X, size.Y) / 2f;
        var inner = radius * (1f - Math.Clamp(Thickness, 0f, 1f));
        if (BackColor.A > 0f)
        {
            list.AddPie(center, radius, inner, 90f, -360f, BackColor);
        }

        if (FillPercent > 0)
        {
            list.AddPie(center, radius, inner, 90f, -3.6f * FillPercent, Color);
        }
    }
}
