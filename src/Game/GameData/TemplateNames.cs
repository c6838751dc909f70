namespace Sectorfall.Game.GameData;

/// <summary>
/// The names of the templates the game asks for: those it creates over the room service, where every client builds the
/// template of the same name (the player character, the bots, and the zombie kinds' texts with the phone-version
/// suffix), and the effects each client makes alone.
/// </summary>
public static class TemplateNames
{
    /// <summary>Every player-character template is this followed by "S" (players) or "M" / "F" (bots).</summary>
    public const string PlayerCharacterPrefix = "Mult_MainPlayerLocal_";

    public const string Player = PlayerCharacterPrefix + "S";

    public const string MaleBot = PlayerCharacterPrefix + "M";

    public const string FemaleBot = PlayerCharacterPrefix + "F";

    /// <summary>A zombie kind's text is its look's name followed by this ("ZMan_mult").</summary>
    public const string ZombieKindSuffix = "_mult";

    /// <summary>Marks the phone versions of scenes and templates; the spawner appends it to a zombie kind's text.</summary>
    public const string MobSuffix = "_mob";

    /// <summary>
    /// The blood effects at a player character's bullet hits, made on each client alone: four hit spurts, the
    /// sniper's exit spurt and a corpse's pool, in that order.
    /// </summary>
    public static IReadOnlyList<string> PlayerBloods { get; } =
        ["BloodSpurt_1", "BloodSpurt_2", "BloodSpurt_3", "BloodSpurt_4", "BloodExit", "BloodPool"];
}
