/*
 * Groups the stored keys by name and counts distinct pairs of type and default, so two readers of
 * one preference cannot disagree unnoticed; locationNum alone has two.
 */
using Sectorfall.Game.GameData;

namespace Sectorfall.Game.Tests.GameData;

public sealed class StoredKeysTests
{
    [Fact]
    public void EveryKey_HasOneDefault_ExceptTheSectorNumberWithItsTwo()
    {
        var defaultsByName = StoredKeys.All
            .GroupBy(k => k.Name)
            .ToDictionary(g => g.Key, g => g.Select(k => (k.GetType(), k.DefaultText)).Distinct().Count());

        Assert.Equal(2, defaultsByName["locationNum"]);
        Assert.All(defaultsByName.Where(p => p.Key != "locationNum"), p => Assert.Equal(1, p.Value));
    }
}
