/*
 * Covers LevelKey, which names a level by location and sector and exists only for levels of the
 * location catalogue. Its three ways in are tested: parsing a text, trying a pair of values, and
 * the constructor, which throws where the other two return false.
 */
using Sectorfall.Game.GameData;

namespace Sectorfall.Game.Tests.GameData;

public sealed class LevelKeyTests
{
    [Fact]
    public void EveryLevelOfTheCatalogue_ReadsBackFromItsWrittenKey()
    {
        var all = LevelKey.All.ToList();

        // The count catches a missing or doubled level, which the round trip below would not
        // notice.
        Assert.Equal(LocationCatalogue.Locations.Sum(l => l.SectorCount), all.Count);
        foreach (var level in all)
        {
            Assert.True(LevelKey.TryParse(level.ToString(), out var read), level.ToString());
            Assert.Equal(level, read);
        }
    }

    /// <summary>
    /// Location names hold underscores themselves, so splitting map_tutor_1 at the first one would
    /// give the location "map".
    /// </summary>
    [Theory]
    [InlineData("map1_0", "map1", 0)]
    [InlineData("map_tutor_1", "map_tutor", 1)]
    [InlineData("map_template_2", "map_template", 2)]
    public void AKey_SplitsAtItsLastUnderscore(string text, string location, int sector)
    {
        Assert.True(LevelKey.TryParse(text, out var level));

        Assert.Equal((location, sector), (level.Location, level.Sector));
    }

    /// <summary>
    /// Only the exact written form passes: map1_01 is refused although 01 reads as 1, and map1_3
    /// because map1 ends at sector 2.
    /// </summary>
    [Theory]
    [InlineData("map1_9")]
    [InlineData("map1_3")]
    [InlineData("nowhere_0")]
    [InlineData("map1_01")]
    [InlineData("map1_-1")]
    [InlineData("map1_+1")]
    [InlineData("map1_ 1")]
    [InlineData("map1")]
    [InlineData("_0")]
    [InlineData("map_0")]
    [InlineData("")]
    public void AKeyOutsideTheCatalogue_OrWrittenOtherwise_IsRefused(string text) =>
        Assert.False(LevelKey.TryParse(text, out _));

    [Theory]
    [InlineData("map1", 2, true)]
    [InlineData("map_tutor", 0, true)]
    [InlineData("map_survive", 1, false)]
    [InlineData("map1", -1, false)]
    [InlineData("nowhere", 0, false)]
    [InlineData("", 0, false)]
    public void ALocationAndSectorFromOutside_MakeAKey_OnlyForALevelOfTheCatalogue(string location, int sector, bool known)
    {
        Assert.Equal(known, LevelKey.TryMake(location, sector, out var level));
        if (known)
        {
            Assert.Equal((location, sector), (level.Location, level.Sector));
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ASectorTheLocationDoesNotHave_CannotBeMade(int sector) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LevelKey(LocationCatalogue.Locations.Single(l => l.Name == "map1"), sector));
}
