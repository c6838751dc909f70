using System.Numerics;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// A coloured patch or a sprite filling the rectangle; <see cref="FillAmount"/> shows part of it by
/// <see cref="Method"/>. The drawn colour is <see cref="Color"/> times <see cref="Tint"/> (the tint is what a
/// button sets for its hover, pressed and disabled looks).
/// </summary>
public sealed class Image : Widget
{
    private static readonly Vector2 Full = Vector2.One;

    public UiColor Color { get; set; } = UiColor.White;

    public UiColor Tint { get; set; } = UiColor.White;

    public UiSprite? Sprite { get; set; }

    public FillMethod Method { get; set; }

    /// <summary>0 to 1.</summary>
    public float FillAmount
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>For the radial fill: the hole's radius over the outer radius (0 for a pie, 0.8 for a thin ring).</summary>
    public float RadialHole { get; set; }

    /// <summary>Rounded corners in canvas units, for plain colour patches that are not turned.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Set to make the image stop presses (a window background that must not let them reach the world).</summary>
    public bool BlocksPointer { get; set; }

    public override bool IsPointerTarget => BlocksPointer;

    protected internal override void Paint(UiDrawList list)
    {
        var color = Color * Tint;
        if (color.A <= 0f || (Method != FillMethod.None && FillAmount <= 0f))
        {
            return;
        }

        switch (Method)
        {
            case FillMethod.Radial:
                var (min, size) = Rect.ScreenBounds();
                var radius = MathF.Min(size.X, size.Y) / 2f;
                list.AddPie(min + (size / 2f), radius, radius * RadialHole, 90f, -360f * FillAmount, color);
                break;
            case FillMethod.Horizontal:
                AddQuad(list, new Vector2(FillAmount, 1f), color);
                break;
            case FillMethod.Vertical:
                AddQuad(list, new Vector2(1f, FillAmount), color);
                break;
            default:
                AddQuad(list, Full, color);
                break;
        }
    }

    private void AddQuad(UiDrawList list, Vector2 upTo, UiColor color) =>
        list.AddQuad(Corners(Vector2.Zero, upTo), color, Sprite, Vector2.Zero, upTo, CornerRadius * PixelScale());
}
