/*
 * Checks the per-level tables of Constants and the texts that key them. A level key joins a
 * location name and a sector number, and every per-level lookup here takes such a key. One test
 * walks the location catalogue to prove that the tables have an entry for each level that needs
 * one. The others pin single rows, the answer for a level with no entry, and the key of the
 * current level as read from a preferences store.
 */
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Game.Tests.GameData;

public sealed class ConstantsTests
{
    /// <summary>
    /// The six flags are compared by position, so map1_1 shows just the second and the fifth
    /// button. With allPerks set, all six show whatever the level is.
    /// </summary>
    [Theory]
    [InlineData("map1_1", false, new[] { false, true, false, false, true, false })]
    [InlineData("map3_0", false, new[] { false, true, false, true, false, false })]
    [InlineData("map1_0", true, new[] { true, true, true, true, true, true })]
    [InlineData("map_survive_0", false, new[] { false, false, false, false, false, false })]
    [InlineData("map_template_1", false, new[] { false, false, false, false, false, false })]
    public void PerkButtons_FollowTheLevelFlags_OrTheAllPerksEntry(string levelKey, bool allPerks, bool[] shown) =>
        Assert.Equal(shown, Constants.PerkButtonsOf(levelKey, allPerks));

    [Theory]
    [InlineData("map2", 0, "map2_0")]
    [InlineData("map_tutor", 1, "map_tutor_1")]
    [InlineData("null", -1, "null_-1")]
    [InlineData("map1", 10, "map1_10")]
    public void LevelKey_IsLocationUnderscoreDecimalSector(string location, int sector, string key) =>
        Assert.Equal(key, Constants.LevelKey(location, sector));

    /// <summary>
    /// A level without an entry gives 0 instead of throwing, as map_survive_0 does here.
    /// </summary>
    [Theory]
    [InlineData("map3_1", 1f)]
    [InlineData("map1_0", 0f)]
    [InlineData("map_tutor_0", 0f)]
    [InlineData("map_tutor_1", 0f)]
    [InlineData("map2_1", 0.6f)]
    [InlineData("map_survive_0", 0f)]
    public void FastZombieChance_PerLevel_WithNoneForUnlistedLevels(string levelKey, float chance) =>
        Assert.Equal(chance, Constants.FastZombiesOf(levelKey));

    [Fact]
    public void Objectives_KeepTheirLineBreak_AndUnlistedLevelsHaveNone()
    {
        // Two pieces after the split mean exactly one line break in the text.
        Assert.Equal(2, Constants.ObjectiveOf("map1_1").Split('\n').Length);
        Assert.Equal("", Constants.ObjectiveOf("map_survive_0"));
        Assert.True(Constants.FpsCamOf("map3_1"));
        Assert.False(Constants.FpsCamOf("map_survive_0"));
    }

    [Fact]
    public void EveryLevelOfTheCatalogue_ExceptSurvival_HasAnObjective_AndCampaignLevelsHaveEveryTable()
    {
        // Survival is left out because it has no objective. The template levels need an objective
        // and a camera flag, but no perk or fast zombie entry.
        foreach (var location in LocationCatalogue.Locations.Where(l => l.Name != "map_survive"))
        {
            for (var sector = 0; sector < location.SectorCount; sector++)
            {
                var key = Constants.LevelKey(location.Name, sector);
                Assert.True(Constants.objectives.ContainsKey(key), key);
                Assert.True(Constants.fpsCam.ContainsKey(key), key);
                if (location.Name != "map_template")
                {
                    Assert.True(Constants.perksAvail.ContainsKey(key), key);
                    Assert.True(Constants.fastZombies.ContainsKey(key), key);
                }
            }
        }
    }

    [Fact]
    public void CurrentLevelKey_ComesFromTheStore_WithTheReadersDefaults()
    {
        var folder = Directory.CreateTempSubdirectory("sectorfall-consts-");
        try
        {
            var store = new PreferencesStore(Path.Combine(folder.FullName, "preferences.json"), new Log());
            // Nothing is stored yet, so the defaults "null" and 0 make up the key.
            Assert.Equal("null_0", Constants.CurrentLevelKey(store));

            StoredKeys.LocationName.Write(store, "map2");
            StoredKeys.LocationNum.Write(store, 1);
            // A second store opened on the same path sees both values, so they reached the file
            // without a separate save call here.
            Assert.Equal("map2_1", Constants.CurrentLevelKey(new PreferencesStore(store.FilePath, new Log())));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void WeaponClassNames_AreInTableOrder()
    {
        Assert.Equal(0, Constants.WeaponClassIndex("sniper"));
        Assert.Equal(9, Constants.WeaponClassIndex("trusty44"));
        // An unknown name gives -1, which a caller must check before indexing a table with it.
        Assert.Equal(-1, Constants.WeaponClassIndex("bazooka"));
    }
}
