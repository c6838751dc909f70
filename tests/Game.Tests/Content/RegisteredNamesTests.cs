/*
 * Compares the names the game looks up with the names a fresh GameWorld has registered, for
 * templates in both directions. The expected names come from the fixed character list, from the
 * zombie kinds read off a newly added ZSpawner, and from the locations of the level keys.
 * AssertBuilds goes beyond a lookup: it instantiates the template and then reads the world's log.
 * xUnit constructs the class anew for each test case, so no case sees another's world.
 */
using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;

namespace Sectorfall.Game.Tests.Content;

/// <summary>Every template and scene the game's code asks for by name is registered, and nothing registered goes unasked.</summary>
public sealed class RegisteredNamesTests : IDisposable
{
    /// <summary>The player's template (the spawn) and the bots' (a bot spawner).</summary>
    private static readonly string[] Characters = [TemplateNames.Player, TemplateNames.MaleBot, TemplateNames.FemaleBot];

    private readonly GameWorld game = new();

    public static TheoryData<string> CharacterTemplates => [.. Characters];

    /// <summary>
    /// Distinct leaves one test case for a location that several level keys share.
    /// </summary>
    public static TheoryData<string> LevelScenes => [.. LevelKey.All.Select(l => l.Location).Distinct()];

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(CharacterTemplates))]
    public void ACharacterTemplate_IsRegistered_AndBuildsUnderItsName(string name) => AssertBuilds(name);

    [Fact]
    public void EveryZombieKindASpawnerDraws_IsRegistered_WithTheSuffixTheSpawnerAppends()
    {
        var kinds = SpawnerKinds();

        Assert.Equal(4, kinds.Count);
        Assert.All(kinds, kind => AssertBuilds(kind + TemplateNames.MobSuffix));
    }

    [Fact]
    public void EveryRegisteredTemplate_IsOneTheCodeAsksFor()
    {
        var asked = Characters.Concat(SpawnerKinds().Select(kind => kind + TemplateNames.MobSuffix));

        // Both sides are sorted ordinally, so registration order does not matter but a missing,
        // extra or repeated name does. Three characters and four kinds make seven names.
        Assert.Equal(asked.Order(StringComparer.Ordinal), game.World.Templates.Names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void EveryLocationsScene_IsRegisteredUnderTheLocationsName(string location) =>
        Assert.True(game.World.Scenes.IsRegistered(location), $"no scene '{location}'");

    [Fact]
    public void TheMainMenu_IsSceneZero_UnderItsName()
    {
        Assert.True(game.World.Scenes.IsRegistered(Constants.MainMenuScene));
        Assert.Equal(Constants.MainMenuScene, game.World.Scenes.Registered.Single(s => s.Index == 0).Name);
    }

    private List<string> SpawnerKinds()
    {
        using (game.World.Enter())
        {
            var spawner = game.World.Scenes.Active.CreateEntity("spawner").AddComponent(new ZSpawner());
            return [.. spawner.zNames];
        }
    }

    private void AssertBuilds(string name)
    {
        using (game.World.Enter())
        {
            Assert.True(game.World.Templates.Contains(name), $"no template '{name}'");
            var built = game.World.Instantiate(name, Vector3.Zero, Quaternion.Identity);
            // A null result gives a null name, which fails the comparison instead of throwing.
            Assert.Equal(name, built?.Name);
        }

        // A fault logged while building fails the test even when the entity came back under the
        // right name.
        Assert.False(game.World.Log.HasFaults, string.Join("\n", game.World.Log.Faults));
    }
}
