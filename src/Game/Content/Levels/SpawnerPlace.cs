using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Levels;

/// <summary>Marks where a zombie spawner of the level stands, with its limit and activation radius from the level file.</summary>
public sealed class SpawnerPlace : Component
{
    /// <summary>Zombies the spawner may create; 0 means no limit.</summary>
    public int Limit { get; init; }

    /// <summary>Metres within which a player must be for the spawner to work.</summary>
    public float ActivationRadius { get; init; } = 30f;
}
