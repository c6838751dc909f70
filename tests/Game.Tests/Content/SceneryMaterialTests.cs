/*
 * Builds the catalogue's locations straight into the active scene and checks the MaterialType on
 * what was built. One test walks the solid colliders of a location, the other gathers the props of
 * one kind from all locations. Both go through Build, which returns just the roots its own call
 * added.
 */
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Content;

/// <summary>Every solid surface of every location says what it is made of, so bullets strike it with the right effect and sound.</summary>
public sealed class SceneryMaterialTests : IDisposable
{
    private readonly GameWorld game = new();

    public static TheoryData<string> Locations => new(LocationCatalogue.Locations.Select(l => l.Name));

    public static TheoryData<string, MaterialTypeEnum> Kinds => new()
    {
        { "car", MaterialTypeEnum.Metall },
        { "lamp", MaterialTypeEnum.Metall },
        { "fence", MaterialTypeEnum.Wood },
        { "crate", MaterialTypeEnum.Wood },
        { "wall", MaterialTypeEnum.Concrete },
        { "building", MaterialTypeEnum.Brick },
        { "tree", MaterialTypeEnum.Folliage },
        { "rock", MaterialTypeEnum.Rock },
    };

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(Locations))]
    public void EverySolidColliderOfALocation_CarriesItsMaterial_TheGroundDirt(string location)
    {
        var root = Build(location);
        // Triggers are left out, so they need no material.
        var solid = root.SelectMany(e => e.SelfAndDescendants()).SelectMany(e => e.GetComponents<Collider>()).Where(c => !c.IsTrigger).ToList();

        Assert.NotEmpty(solid);
        Assert.All(solid, c => Assert.True(c.Entity.GetComponent<MaterialType>() is not null, $"{c.Entity.Path} has no material"));
        // Single also fails a location that has no Ground root, or more than one.
        var floor = root.Single(e => e.Name == "Ground").Find("floor")!;
        Assert.Equal(MaterialTypeEnum.Dirt, floor.GetComponent<MaterialType>()!.TypeOfMaterial);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ASceneryKind_IsMadeOfWhatItLooksLike(string kind, MaterialTypeEnum material)
    {
        // All locations end up side by side in one scene here. ToList runs the query once;
        // enumerating it again would build every location again.
        var props = LocationCatalogue.Locations.SelectMany(l => Build(l.Name)).SelectMany(e => e.SelfAndDescendants()).Where(e => e.Name == kind).ToList();

        Assert.NotEmpty(props);
        Assert.All(props.SelectMany(p => p.GetComponentsInChildren<MaterialType>(includeInactive: true)), m => Assert.Equal(material, m.TypeOfMaterial));
    }

    private List<Platform.Core.Entity> Build(string location)
    {
        var scene = game.World.Scenes.Active;
        // Remembers the roots already present, so that an earlier location in the same scene is
        // not returned as part of this one.
        var before = scene.Roots.ToHashSet();
        // The builder hands back a sequence, and the loop runs it to its end so that a level built
        // step by step is complete before its roots are read.
        foreach (var _ in LevelSceneBuilder.Build(scene, LevelLayoutReader.Load(location)))
        {
        }

        return [.. scene.Roots.Where(r => !before.Contains(r))];
    }
}
