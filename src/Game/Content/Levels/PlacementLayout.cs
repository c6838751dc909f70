namespace Sectorfall.Game.Content.Levels;

/// <summary>A point on the ground with a heading (degrees about up, 0 facing +Z).</summary>
public sealed record PlacementLayout
{
    public required float[] At { get; init; }

    public float Yaw { get; init; }
}
