using System.Numerics;

namespace Sectorfall.Platform.Ui;

/// <summary>Four screen corners in pixels: lower left, lower right, upper right, upper left (as laid out before turning).</summary>
public readonly record struct QuadCorners(Vector2 LowerLeft, Vector2 LowerRight, Vector2 UpperRight, Vector2 UpperLeft)
{
    /// <summary>True when the quad is not turned, so it can be drawn as a plain box.</summary>
    public bool IsAxisAligned => MathF.Abs(LowerLeft.Y - LowerRight.Y) < 0.01f && MathF.Abs(LowerLeft.X - UpperLeft.X) < 0.01f;
}
