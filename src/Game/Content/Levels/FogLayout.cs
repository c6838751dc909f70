namespace Sectorfall.Game.Content.Levels;

/// <summary>Distance fog: full colour from <see cref="End"/> on.</summary>
public sealed record FogLayout
{
    public required string Color { get; init; }

    public float Start { get; init; } = 30f;

    public float End { get; init; } = 120f;
}
