namespace Sectorfall.Game.Zombies;

/// <summary>The zombies' animation parameters, as the set-ups declare them and the zombie's components set them.</summary>
public static class ZombieParameters
{
    /// <summary>Float: movement speed; above 0.1 the zombie walks.</summary>
    public const string Speed = "Speed";

    /// <summary>Bool: the zombie sprints.</summary>
    public const string Sprint = "Sprint";

    /// <summary>Bool: the zombie hunts (raised by walking, sprinting and attacking, lowered by standing idle).</summary>
    public const string IsAware = "IsAware";

    /// <summary>Bool: the zombie attacks.</summary>
    public const string Attack = "Attack";

    /// <summary>Float: which attack plays, from 0.</summary>
    public const string AttackType = "AttackType";

    /// <summary>Float: which hit reaction plays, from -1.</summary>
    public const string HitRandom = "hitRandom";

    /// <summary>Trigger: a hit reaction.</summary>
    public const string HitFlag = "hitFlag";

    /// <summary>Bool: the zombie crawls, for good.</summary>
    public const string Crowing = "crowing";

    /// <summary>Trigger: the zombie catches fire.</summary>
    public const string FireAttack = "FireAttack";

    /// <summary>Float: which burning plays, from 0.</summary>
    public const string FireVariation = "FireVariation";
}
