using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// The zombie spawner's class-wide counters, one value per client. The level bootstrap lowers the goal when a
/// player leaves; the spawners themselves fill and use these values.
/// </summary>
public sealed partial class ZSpawner : Component
{
    private static readonly ClassValue<int> ZombiesGoalValue = new(0);
    private static readonly ClassValue<int> ZombiesTotalOnSceneValue = new(0);

    /// <summary>The level's kill goal: the sum of the spawners' limits, lowered per departed player.</summary>
    public static int zombiesGoal
    {
        get => ZombiesGoalValue.Value;
        set => ZombiesGoalValue.Value = value;
    }

    /// <summary>Zombies created and not yet removed.</summary>
    public static int zombiesTotalOnScene
    {
        get => ZombiesTotalOnSceneValue.Value;
        set => ZombiesTotalOnSceneValue.Value = value;
    }
}
