using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// Something drawn on a canvas, placed by the entity's <see cref="UiRect"/> (added when missing). Widgets draw in
/// tree order, parents before children, so later ones cover earlier ones. Main thread only.
/// </summary>
public abstract class Widget : Component
{
    private UiRect? rect;

    public UiRect Rect => rect ??= Entity.GetComponent<UiRect>() ?? Entity.AddComponent<UiRect>();

    /// <summary>True when a press over the widget stops here instead of reaching what lies under it.</summary>
    public virtual bool IsPointerTarget => false;

    /// <summary>Adds the widget's drawing to the frame's list; called while the frame's widgets are drawn.</summary>
    protected internal abstract void Paint(UiDrawList list);

    /// <summary>Screen pixels per canvas unit at this widget (its own and its parents' scale included).</summary>
    protected float PixelScale()
    {
        var toScreen = Rect.LocalToScreen;
        return new Vector2(toScreen.M11, toScreen.M12).Length();
    }

    protected QuadCorners Corners(Vector2 lowFraction, Vector2 highFraction)
    {
        var (min, size) = Rect.LocalRect;
        var toScreen = Rect.LocalToScreen;
        var low = min + (size * lowFraction);
        var high = min + (size * highFraction);
        return new QuadCorners(
            Vector2.Transform(low, toScreen),
            Vector2.Transform(new Vector2(high.X, low.Y), toScreen),
            Vector2.Transform(high, toScreen),
            Vector2.Transform(new Vector2(low.X, high.Y), toScreen));
    }
}
