using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// The screen rectangle of a widget entity, placed inside the rectangle of the nearest parent that has one (a
/// <see cref="Canvas"/> at the root). The anchors are fractions of the parent's rectangle; where they differ the
/// rectangle stretches with the parent. <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> from the anchors'
/// reference point and <see cref="SizeDelta"/> is added to the anchors' span. Units are the canvas's reference
/// units, Y up; the layout is worked out on every read, so it always follows the latest values.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle, as fractions of its size, that it is placed by, scaled and turned about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Degrees counter-clockwise about the pivot.</summary>
    public float Rotation { get; set; }

    /// <summary>The canvas at the root of this rectangle's tree, or null outside one.</summary>
    public Canvas? Canvas => Entity.GetComponentInParent<Canvas>();

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Layout().Size;

    /// <summary>Maps this rectangle's own space (origin at the pivot) to screen pixels (origin bottom left, Y up).</summary>
    public Matrix3x2 LocalToScreen => Layout().ToScreen;

    /// <summary>The rectangle in its own space: its lower left corner relative to the pivot, and its size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var layout = Layout();
            return (layout.Min, layout.Size);
        }
    }

    /// <summary>The pivot's screen position in pixels; setting it moves <see cref="AnchoredPosition"/> to match.</summary>
    public Vector2 ScreenPosition
    {
        get => Vector2.Transform(Vector2.Zero, LocalToScreen);
        set
        {
            var parent = ParentLayout();
            if (!Matrix3x2.Invert(parent.ToScreen, out var toParent))
            {
                return;
            }

            var target = Vector2.Transform(value, toParent);
            var current = Vector2.Transform(Vector2.Zero, Layout().ToScreen * toParent);
            AnchoredPosition += target - current;
        }
    }

    /// <summary>The four screen corners (lower left, lower right, upper right, upper left) in pixels.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var layout = Layout();
        var max = layout.Min + layout.Size;
        corners[0] = Vector2.Transform(layout.Min, layout.ToScreen);
        corners[1] = Vector2.Transform(new Vector2(max.X, layout.Min.Y), layout.ToScreen);
        corners[2] = Vector2.Transform(max, layout.ToScreen);
        corners[3] = Vector2.Transform(new Vector2(layout.Min.X, max.Y), layout.ToScreen);
    }

    /// <summary>The axis-aligned screen box around the rectangle: lower left corner and size in pixels.</summary>
    public (Vector2 Min, Vector2 Size) ScreenBounds()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return (min, max - min);
    }

    /// <summary>True when a screen point in pixels lies inside the rectangle (turns and scales included).</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var layout = Layout();
        if (!Matrix3x2.Invert(layout.ToScreen, out var toLocal))
        {
            return false;
        }

        var local = Vector2.Transform(screenPoint, toLocal) - layout.Min;
        return local.X >= 0f && local.Y >= 0f && local.X <= layout.Size.X && local.Y <= layout.Size.Y;
    }

    /// <summary>A screen point in pixels as fractions of this rectangle (0,0 lower left, 1,1 upper right).</summary>
    public Vector2 ScreenToNormalized(Vector2 screenPoint)
    {
        var layout = Layout();
        if (!Matrix3x2.Invert(layout.ToScreen, out var toLocal) || layout.Size.X <= 0f || layout.Size.Y <= 0f)
        {
            return Vector2.Zero;
        }

        return (Vector2.Transform(screenPoint, toLocal) - layout.Min) / layout.Size;
    }

    /// <summary>Anchors to one point of the parent (fractions), with a fixed size and an offset from it.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by a margin on every side.</summary>
    public UiRect Fill(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin);
        return this;
    }

    internal RectLayout Layout()
    {
        if (Entity.GetComponent<Canvas>() is { } canvas)
        {
            var scale = canvas.ScaleFactor;
            return new RectLayout(Vector2.Zero, canvas.ScreenSize / scale, Matrix3x2.CreateScale(scale));
        }

        var parent = ParentLayout();
        var anchorLow = parent.Min + (AnchorMin * parent.Size);
        var anchorHigh = parent.Min + (AnchorMax * parent.Size);
        var size = anchorHigh - anchorLow + SizeDelta;
        var pivotAt = anchorLow + ((anchorHigh - anchorLow) * Pivot) + AnchoredPosition;
        var local = Matrix3x2.CreateScale(Scale)
            * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(pivotAt);
        return new RectLayout(-Pivot * size, size, local * parent.ToScreen);
    }

    private RectLayout ParentLayout() =>
        Entity.Parent?.GetComponentInParent<UiRect>() is { } parent
            ? parent.Layout()
            : new RectLayout(Vector2.Zero, Vector2.Zero, Matrix3x2.Identity);
}
