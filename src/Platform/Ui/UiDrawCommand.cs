using System.Numerics;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom left and Y up. Which fields matter depends on
/// <see cref="Kind"/>: a quad uses <see cref="Corners"/> (lower left, lower right, upper right, upper left), the
/// sprite's <see cref="UvMin"/>/<see cref="UvMax"/> (0,0 lower left) and <see cref="CornerRadius"/>; a pie uses
/// <see cref="Center"/>, the radii and the angles (degrees counter-clockwise from +X; a negative sweep turns clockwise);
/// text and clips use the box <see cref="Min"/>/<see cref="Size"/>.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public UiColor Color;
    public QuadCorners Corners;
    public UiSprite? Sprite;
    public Vector2 UvMin;
    public Vector2 UvMax;
    public float CornerRadius;
    public Vector2 Center;
    public float OuterRadius;
    public float InnerRadius;
    public float StartAngle;
    public float Sweep;
    public Vector2 Min;
    public Vector2 Size;
    public string? Text;
    public float FontSize;
    public TextAlignment Alignment;
    public bool Wrap;
}
