namespace Sectorfall.Game.GameData;

/// <summary>
/// The names of the templates the game creates over the room service, where every client builds the template of the
/// same name: the player character, the bots, and the zombie kinds' texts with the phone-version suffix.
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
}
