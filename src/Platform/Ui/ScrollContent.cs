using System.Numerics;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// A viewport over a larger <see cref="Content"/> rectangle (a child of this entity): the wheel over it and drags on
/// it move the content, which is kept from leaving gaps at the edges (shorter content sticks to the top and left).
/// Children draw only inside the viewport.
/// </summary>
public sealed class ScrollContent : Selectable
{
    public ScrollContent()
    {
        HoverColor = PressedColor = NormalColor;
    }

    public UiRect? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>Moves the content by canvas units (positive Y moves it up, showing what is further down), then keeps it in range.</summary>
    public void ScrollBy(Vector2 units)
    {
        if (Content is not { } content)
        {
            return;
        }

        var allowed = new Vector2(Horizontal ? 1f : 0f, Vertical ? 1f : 0f);
        content.AnchoredPosition += units * allowed;
        KeepInRange();
    }

    /// <summary>Moves the content back so no gap shows at its edges.</summary>
    public void KeepInRange()
    {
        if (Content is not { } content)
        {
            return;
        }

        var (viewMin, viewSize) = Rect.ScreenBounds();
        var (contentMin, contentSize) = content.ScreenBounds();
        var shift = new Vector2(
            Horizontal ? Correction(contentMin.X, contentSize.X, viewMin.X, viewSize.X, alignHigh: false) : 0f,
            Vertical ? Correction(contentMin.Y, contentSize.Y, viewMin.Y, viewSize.Y, alignHigh: true) : 0f);
        content.AnchoredPosition += shift / PixelScale();
    }

    internal void Wheel(float notches) => ScrollBy(new Vector2(0f, -notches * WheelStep));

    protected override void OnDrag(Vector2 screen, Vector2 delta) => ScrollBy(delta / PixelScale());

    /// <summary>How far the content must move along one axis to cover the view, or to line up with its start edge when shorter.</summary>
    private static float Correction(float contentMin, float contentSize, float viewMin, float viewSize, bool alignHigh)
    {
        var contentMax = contentMin + contentSize;
        var viewMax = viewMin + viewSize;
        if (contentSize <= viewSize)
        {
            return alignHigh ? viewMax - contentMax : viewMin - contentMin;
        }

        return contentMax < viewMax ? viewMax - contentMax : contentMin > viewMin ? viewMin - contentMin : 0f;
    }
}
