using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>Client Worlds for room tests: the room service, a menu and a level scene, and the network templates.</summary>
public static class RoomTestWorlds
{
    public const string PlayerTemplate = "Player";
    public const string ZombieTemplate = "Zombie";
    public const int LevelViewId = 1;

    /// <summary>The server's limits for these worlds: a member that is not the room master may have one player character.</summary>
    public static RoomHubLimits Limits { get; } = new()
    {
        MemberTemplates = new Dictionary<string, int>(StringComparer.Ordinal) { [PlayerTemplate] = 1 },
    };

    /// <summary>A World with the room service whose running scene is "level" (probe, spawn exchange, scene view 1).</summary>
    public static (World World, RoomService Rooms) Make(bool offline = false, bool withSpawn = false)
    {
        var world = new World();
        var rooms = world.Provide(new RoomService());
        foreach (var name in new[] { PlayerTemplate, ZombieTemplate })
        {
            world.Templates.Register(name, _ =>
            {
                var root = new Entity(name);
                root.AddComponent<CreationProbe>();
                root.AddComponent<NetView>();
                root.AddComponent<CallLog>();
                root.AddComponent<PoseStream>();
                root.CreateChild("Head").AddComponent<NetView>();
                return root;
            });
        }

        world.Scenes.Register("menu", scene => scene.CreateEntity("probe").AddComponent<RoomProbe>());
        world.Scenes.Register("level", scene =>
        {
            var level = scene.CreateEntity("level");
            level.AddComponent<RoomProbe>();
            level.AddComponent(new NetView { ViewId = LevelViewId });
            level.AddComponent<CallLog>();
            if (withSpawn)
            {
                level.AddComponent<SpawnExchange>();
            }
        });
        rooms.OfflineMode = offline;
        world.Scenes.Load("level");
        return (world, rooms);
    }

    public static RoomProbe Probe(this World world) => world.Scenes.Active.FindComponent<RoomProbe>()!;

    public static CallLog LevelCalls(this World world) => world.Scenes.Active.Find("level")!.GetComponent<CallLog>()!;

    public static NetView LevelView(this World world) => world.Scenes.Active.Find("level")!.GetComponent<NetView>()!;

    public static List<Entity> Named(this World world, string name) =>
        world.Scenes.Active.AllEntities().Where(e => e.Name == name && !e.IsDestroyed).ToList();
}
