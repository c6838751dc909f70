using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Game;

/// <summary>
/// Makes a World ready for the game: the physics with the game's layers, animation, the room service, silent sound when none was given, the
/// templates and the scenes (the main menu at index 0, then every location).
/// </summary>
public static class GameSetup
{
    /// <summary>Only clients of the same game version meet in rooms.</summary>
    public const string GameVersion = "1.5";

    /// <summary>
    /// The room server's options for this game (change the port and address with <c>with</c>): its game version and
    /// build, the game's remote-call names (any other is refused), and a member that is not the room master may create
    /// only its own player character; zombies, bots and everything else come from the room master.
    /// </summary>
    public static RoomServerOptions ServerOptions => new()
    {
        GameVersion = GameVersion,
        Build = GameRelease.Name,
        Limits = new RoomHubLimits
        {
            MemberTemplates = new Dictionary<string, int>(StringComparer.Ordinal) { [PlayerSpawn.PlayerTemplatePrefix + "S"] = 1 },
            CallNames = RemoteCallNames.In(typeof(GameSetup).Assembly),
        },
    };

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
