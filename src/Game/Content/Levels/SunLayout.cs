namespace Sectorfall.Game.Content.Levels;

/// <summary>The level's sun: the direction its light travels, colour and strength.</summary>
public sealed record SunLayout
{
    public required float[] Direction { get; init; }

    public string Color { get; init; } = "#fff4e0";

    public float Intensity { get; init; } = 1f;
}
