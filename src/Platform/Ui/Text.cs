namespace Sectorfall.Platform.Ui;

/// <summary>
/// A text in its rectangle, drawn upright in the screen box around it (turns move it but do not tilt it). Not a
/// pointer target: presses go through to what is under it.
/// </summary>
public sealed class Text : Widget
{
    public string Value { get; set; } = "";

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public UiColor Color { get; set; } = UiColor.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to stay within the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    protected internal override void Paint(UiDrawList list)
    {
        if (Value.Length == 0 || Color.A <= 0f)
        {
            return;
        }

        var (min, size) = Rect.ScreenBounds();
        list.AddText(min, size, Value, FontSize * PixelScale(), Color, Alignment, Wrap);
    }
}
