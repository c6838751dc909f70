using Sectorfall.Game.FrontEnd;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// Registers the game's scenes: the main menu first (scene index 0; the game's own unless another builder is given),
/// then every location by its name.
/// </summary>
public static class LevelScenes
{
    public static void Register(World world, Action<Scene>? buildMenu = null)
    {
        world.Scenes.Register(Constants.MainMenuScene, buildMenu ?? MainMenuScene.Build);
        foreach (var location in LocationCatalogue.Locations)
        {
            var name = location.Name;
            world.Scenes.Register(name, scene => LevelSceneBuilder.Build(scene, LevelLayoutReader.Load(name)));
        }
    }
}
