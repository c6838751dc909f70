/*
 * Level files are held against the location catalogue, and the reader against texts it must
 * refuse. Locations feeds the catalogue's names to the first test, which loads each file and
 * compares its name, sector count and places. The night test loads all the locations again, while
 * the broken texts go straight to Parse and need no file.
 */
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.GameData;

namespace Sectorfall.Game.Tests.Content;

public sealed class LevelLayoutTests
{
    /// <summary>
    /// The rows come from the catalogue, so a location added there is tested without a change here,
    /// and fails until it has a level file.
    /// </summary>
    public static TheoryData<string> Locations => new(LocationCatalogue.Locations.Select(l => l.Name));

    [Theory]
    [MemberData(nameof(Locations))]
    public void EveryLocation_HasALevelFile_WithOneZonePerSector_AndPlacesInsideTheGround(string location)
    {
        var layout = LevelLayoutReader.Load(location);
        Assert.True(LocationCatalogue.TryGet(location, out var entry));

        Assert.Equal(location, layout.Location);
        Assert.Equal(entry.SectorCount, layout.Sectors.Length);
        // The ground is centred on the origin, so half its size is the limit on either side. A
        // size of [10, 10] allows X and Z strictly between -5 and 5, and a place right on the edge
        // fails.
        var halfWidth = layout.Ground.Size[0] / 2;
        var halfDepth = layout.Ground.Size[1] / 2;
        foreach (var sector in layout.Sectors)
        {
            // Spawn points, spawners and loot are checked, but props are not part of the list.
            // Indexes 0 and 2 of a place are X and Z, and its height is left out.
            var places = sector.SpawnPoints.Select(p => p.At)
                .Concat(sector.Spawners.Select(s => s.At))
                .Concat(sector.Loot.Select(l => l.At));
            Assert.All(places, at => Assert.True(
                Math.Abs(at[0]) < halfWidth && Math.Abs(at[2]) < halfDepth,
                $"{sector.Name}: ({at[0]}, {at[2]}) lies off the ground"));
            Assert.NotEmpty(sector.Spawners);
        }
    }

    [Fact]
    public void AtLeastOneLocation_IsANightLevelWithLamps()
    {
        var night = LocationCatalogue.Locations.Select(l => LevelLayoutReader.Load(l.Name)).Where(l => l.IsNight).ToList();
        // Assert.All passes on an empty list, so this check has to stand beside it.
        Assert.NotEmpty(night);
        Assert.All(night, l => Assert.Contains(l.Sectors.SelectMany(s => s.Props), p => p.Kind == "lamp"));
    }

    /// <summary>
    /// Each row pairs a level text with a part of the message it must cause, so rewording a message
    /// in the reader means changing its row. The row with the extra "spin" member and the one cut
    /// off midway both expect the general "is not valid".
    /// </summary>
    [Theory]
    [InlineData("""{ "location": "x", "sun": { "direction": [0, 0, 0] }, "ground": { "size": [10, 10] }, "sectors": [] }""", "sun.direction must not be zero")]
    [InlineData("""{ "location": "x", "sun": { "direction": [0, -1, 0] }, "ground": { "size": [10, -1] }, "sectors": [ { "name": "a", "spawnPoints": [ { "at": [0, 0, 0] } ] } ] }""", "ground.size")]
    [InlineData("""{ "location": "x", "sun": { "direction": [0, -1, 0] }, "ground": { "size": [10, 10] }, "sectors": [ { "name": "a", "spawnPoints": [] } ] }""", "has no spawn point")]
    [InlineData("""{ "location": "x", "sun": { "direction": [0, -1, 0] }, "ground": { "size": [10, 10] }, "sectors": [ { "name": "a", "spawnPoints": [ { "at": [0, 0] } ] } ] }""", "spawnPoints[0] must be three finite numbers")]
    [InlineData("""{ "location": "x", "sun": { "direction": [0, -1, 0] }, "ground": { "size": [10, 10] }, "sectors": [ { "name": "a", "spawnPoints": [ { "at": [0, 0, 0] } ], "props": [ { "kind": "dragon", "at": [0, 0, 0] } ] } ] }""", "unknown kind 'dragon'")]
    [InlineData("""{ "location": "x", "sun": { "direction": [0, -1, 0] }, "ground": { "size": [10, 10] }, "sectors": [ { "name": "a", "spawnPoints": [ { "at": [0, 0, 0] } ], "props": [ { "kind": "wall", "at": [0, 0, 0] } ] } ] }""", "needs \"to\"")]
    [InlineData("""{ "location": "x", "sun": { "direction": [0, -1, 0], "color": "red" }, "ground": { "size": [10, 10] }, "sectors": [ { "name": "a", "spawnPoints": [ { "at": [0, 0, 0] } ] } ] }""", "sun.color must be a colour")]
    [InlineData("""{ "location": "x", "sun": { "direction": [0, -1, 0] }, "ground": { "size": [10, 10] }, "sectors": [ ], "spin": 3 }""", "is not valid")]
    [InlineData("""{ "location": "x", """, "is not valid")]
    public void BrokenLevelFile_IsRefused_NamingTheProblem(string json, string problem)
    {
        // Assert.Throws accepts this exact type only, so malformed JSON must also surface as
        // InvalidDataException and not as the JSON library's own exception.
        var error = Assert.Throws<InvalidDataException>(() => LevelLayoutReader.Parse(json, "test.json"));
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }
}
