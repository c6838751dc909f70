using Sectorfall.Game.FrontEnd;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// Registers the game's scenes: the main menu first (scene index 0), then every location by its name.
/// </summary>
public static class LevelScenes
{
    public static void Register(World world)
    {
        world.Scenes.Register(Constants.MainMenuScene, MainMenuScene.Build);
        foreach (var location in LocationCatalogue.Locations)
        {
            var name = location.Name;
            world.Scenes.Register(name, scene => LevelSceneBuilder.Build(scene, LevelLayoutReader.Load(name)));
        }
    }
}
