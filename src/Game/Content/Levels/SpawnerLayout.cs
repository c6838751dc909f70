namespace Sectorfall.Game.Content.Levels;

/// <summary>A zombie spawner's place and its tuning.</summary>
public sealed record SpawnerLayout
{
    public required float[] At { get; init; }

    /// <summary>Zombies it may create; 0 means no limit.</summary>
    public int Limit { get; init; }

    /// <summary>It works only while a player is closer than this.</summary>
    public float ActivationRadius { get; init; } = 30f;
}
