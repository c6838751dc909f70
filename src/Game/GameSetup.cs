using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game;

/// <summary>
/// Makes a World ready for the game: the physics with the game's layers, animation, the room service, silent sound when none was given, the
/// templates and the scenes (the main menu at index 0, then every location).
/// </summary>
public static class GameSetup
{
    /// <summary>Only clients of the same game version meet in rooms.</summary>
    public const string GameVersion = "1.5";

    public static void Install(World world, Action<Scene>? buildMenu = null)
    {
        var physics = world.Provide(new PhysicsWorld());
        GameLayers.Apply(physics);
        world.Provide<ISurfaceQuery>(new PhysicsSurfaceQuery(physics));
        world.Provide(new AnimationSystem());
        world.Provide(new NavigationSystem());
        world.Provide(new RoomService());

        // Characters carry sound sources; a World made without sound devices (a server, a test) plays them silently.
        if (!world.TryGet<AudioSystem>(out _))
        {
            world.Provide(new AudioSystem(new SilentAudioBackend()));
        }

        PlayerCharacterTemplates.Register(world);
        ZombieTemplates.Register(world);
        LevelScenes.Register(world, buildMenu);
    }
}
