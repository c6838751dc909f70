using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game;

/// <summary>
/// Makes a World ready for the game, the same for the App, a headless run, the tests and the benchmarks: the profile's
/// preferences and device services, input, widgets and sound through the given devices, the physics with the game's
/// layers, animation, navigation, the room service, the templates and the scenes (the main menu at index 0, then
/// every location); then opens the main menu. Each system takes its own place in the frame, whatever the order here.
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
            MemberTemplates = new Dictionary<string, int>(StringComparer.Ordinal) { [TemplateNames.Player] = 1 },
            CallNames = RemoteCallNames.In(typeof(GameSetup).Assembly),
        },
    };

    public static void Install(World world, ProfileFolder profile, GameDevices devices)
    {
        world.Provide(new PreferencesStore(profile.PreferencesFile, world.Log));
        world.Provide(new DeviceServices(profile, world.Log, devices.Screen));
        world.Provide(new Input(devices.Input, GameInputMap.Desktop));
        world.Provide(new UiSystem());
        var audio = world.Provide(new AudioSystem(devices.Sound));
        audio.FallbackListener = () => Camera.Main?.Transform;

        // Four substeps keep the ragdolls' contacts and joints steady; within them four solver passes and two of
        // relaxation hold a falling corpse's joints within a couple of centimetres and let it settle and freeze as soon
        // as six and four did, with 40 % fewer passes (the corpse benchmark compares the settings).
        var physics = world.Provide(new PhysicsWorld());
        physics.SolverIterations = (4, 2);
        GameLayers.Apply(physics);
        world.Provide<ISurfaceQuery>(new PhysicsSurfaceQuery(physics));
        world.Provide(new AnimationSystem());
        world.Provide(new NavigationSystem());
        world.Provide(new RoomService());

        PlayerCharacterTemplates.Register(world);
        ZombieTemplates.Register(world);
        LevelScenes.Register(world);
        world.Scenes.Load(0);
    }
}
