using System.Globalization;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Game.GameData;

/// <summary>
/// The per-level tables, looked up by level key ("map1_0"), and the weapon class names. Built once, never changed.
/// A key a table does not hold reads as: no objective text, every perk hidden, the side view, no fast zombies.
/// </summary>
public static partial class Constants
{
    /// <summary>The perk-table entry used instead of the level key when "allPerks" is 1.</summary>
    public const string AllPerksKey = "all_perks";

    /// <summary>The main menu's scene name; it is scene index 0.</summary>
    public const string MainMenuScene = "mainmenu_mob";

    /// <summary>Suffix of the phone versions of scenes and templates.</summary>
    public const string MobileSuffix = "_mob";

    public const int PerkCount = 6;

    /// <summary>Mission text shown at the start of each level.</summary>
    public static IReadOnlyDictionary<string, string> objectives { get; } = new Dictionary<string, string>
    {
        ["map_tutor_0"] = "Learn how to control and shoot. TAP THIS WINDOW TO BEGIN!",
        ["map_tutor_1"] = "Learn how to control and shoot. TAP THIS WINDOW TO BEGIN!",
        ["map_template_0"] = "Level template 1.",
        ["map_template_1"] = "Level template 2.",
        ["map_template_2"] = "Level template 3.",
        ["map1_0"] = "You need to clean up the sector and make your way to the base of survivors. Kill all undead.",
        ["map1_1"] = "Protect the base!\nYou must restrain zombie attacks and defend the base. Do not waste ammunition in vain.",
        ["map1_2"] = "Zombies captured the settlement. You need to get them out of there. Kill everyone.",
        ["map2_0"] = "Zombie came to the village and ate everyone. You need to get revenge.",
        ["map2_1"] = "This village desperately resisted, but was also destroyed. Clean up the village and kill everyone.",
        ["map2_2"] = "The remnants of the survivors were hiding here, but the critters got to them. Clean up the base, reach the copter and fly away.",
        ["map3_0"] = "We are approaching the place where the infection started. Start a sweep of the area.",
        ["map3_1"] = "It is the old road to the secret lab. Cleanse it from zombies.",
        ["map3_2"] = "Kill everyone.",
    };

    /// <summary>Six perk-button flags per level, joined by ';', in the perk panel's order.</summary>
    public static IReadOnlyDictionary<string, string> perksAvail { get; } = new Dictionary<string, string>
    {
        ["map_tutor_0"] = "1;1;1;1;1;1",
        ["map_tutor_1"] = "1;1;1;1;1;1",
        ["map1_0"] = "0;0;1;0;1;0",
        ["map1_1"] = "0;1;0;0;1;0",
        ["map1_2"] = "1;0;0;1;0;1",
        ["map2_0"] = "0;0;1;0;1;0",
        ["map2_1"] = "0;1;0;1;0;1",
        ["map2_2"] = "1;0;1;0;1;0",
        ["map3_0"] = "0;1;0;1;0;0",
        ["map3_1"] = "1;0;1;0;1;0",
        ["map3_2"] = "0;1;0;1;0;1",
        [AllPerksKey] = "1;1;1;1;1;1",
    };

    /// <summary>True: the character switches once at level start from the side view to the behind-the-shoulder view.</summary>
    public static IReadOnlyDictionary<string, bool> fpsCam { get; } = new Dictionary<string, bool>
    {
        ["map_tutor_0"] = false,
        ["map_tutor_1"] = true,
        ["map_template_0"] = false,
        ["map_template_1"] = false,
        ["map_template_2"] = false,
        ["map1_0"] = false,
        ["map1_1"] = true,
        ["map1_2"] = false,
        ["map2_0"] = false,
        ["map2_1"] = false,
        ["map2_2"] = false,
        ["map3_0"] = false,
        ["map3_1"] = true,
        ["map3_2"] = false,
    };

    /// <summary>The chance, 0 to 1, that a newly spawned zombie is a fast one.</summary>
    public static IReadOnlyDictionary<string, float> fastZombies { get; } = new Dictionary<string, float>
    {
        ["map_tutor_0"] = 0f,
        ["map_tutor_1"] = 0f,
        ["map1_0"] = 0f,
        ["map1_1"] = 0.4f,
        ["map1_2"] = 0.2f,
        ["map2_0"] = 0.2f,
        ["map2_1"] = 0.6f,
        ["map2_2"] = 0.4f,
        ["map3_0"] = 0.3f,
        ["map3_1"] = 1f,
        ["map3_2"] = 0.5f,
    };

    /// <summary>The weapon classes in table order; the index is also the weapon's place in every character's weapon list.</summary>
    public static IReadOnlyList<string> weaponClassNames { get; } =
        ["sniper", "minigun", "flamer", "shotgun", "rifle", "pp90", "revolver", "pistole", "desert", "trusty44"];

    public static string LevelKey(string location, int sector) => GameData.LevelKey.Format(location, sector);

    /// <summary>Stores the level about to be played under "locationName" and "locationNum" (each write is saved).</summary>
    public static void StoreCurrentLevel(PreferencesStore store, string location, int sector)
    {
        StoredKeys.LocationName.Write(store, location);
        StoredKeys.LocationNum.Write(store, sector);
    }

    /// <summary>The level key of the level being played, from "locationName" and "locationNum" as most readers read them.</summary>
    public static string CurrentLevelKey(PreferencesStore store) =>
        LevelKey(StoredKeys.LocationName.Read(store), StoredKeys.LocationNum.Read(store));

    public static string ObjectiveOf(string levelKey) => objectives.GetValueOrDefault(levelKey, "");

    public static bool FpsCamOf(string levelKey) => fpsCam.GetValueOrDefault(levelKey, false);

    public static float FastZombiesOf(string levelKey) => fastZombies.GetValueOrDefault(levelKey, 0f);

    /// <summary>
    /// Which of the six perk buttons a level shows: the first six ';'-separated items, each shown when it parses to
    /// a value above 0. With <paramref name="allPerks"/> the "all_perks" entry is used instead of the level's own.
    /// </summary>
    public static bool[] PerkButtonsOf(string levelKey, bool allPerks = false)
    {
        var flags = new bool[PerkCount];
        var text = perksAvail.GetValueOrDefault(allPerks ? AllPerksKey : levelKey, "");
        var items = text.Split(';');
        for (var i = 0; i < PerkCount && i < items.Length; i++)
        {
            flags[i] = int.TryParse(items[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0;
        }

        return flags;
    }

    /// <summary>The index of a weapon class name, or -1 when there is no such class.</summary>
    public static int WeaponClassIndex(string name)
    {
        for (var i = 0; i < weaponClassNames.Count; i++)
        {
            if (weaponClassNames[i] == name)
            {
                return i;
            }
        }

        return -1;
    }
}
