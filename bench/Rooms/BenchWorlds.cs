/*
 * Builds a client world for the room benchmarks: Client registers the streaming templates and the
 * level scene, loads the level and only then starts to connect.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Bench.Rooms;

/// <summary>Client Worlds for the room benchmarks: a level with a scene view that answers pings, and the streaming templates.</summary>
internal static class BenchWorlds
{
    public const string Player = "Player";
    public const string Zombie = "Zombie";

    public static (World World, RoomService Rooms) Client(string address)
    {
        var world = new World();
        var rooms = world.Provide(new RoomService());
        world.Templates.Register(Player, _ => Streaming<PlayerPose>(Player));
        world.Templates.Register(Zombie, _ => Streaming<ZombiePose>(Zombie));
        world.Scenes.Register("level", scene =>
        {
            var level = scene.CreateEntity("level");
            // Both clients' levels carry the same fixed id, so a call made on one client's view
            // finds its counterpart on the other.
            level.AddComponent(new NetView { ViewId = 1 });
            level.AddComponent<PingPong>();
        });
        world.Scenes.Load("level");
        // The connection is not awaited here; callers step the world until IsConnected holds.
        rooms.Connect("1.5", address);
        return (world, rooms);
    }

    private static Entity Streaming<T>(string name)
        where T : Component, new()
    {
        var root = new Entity(name);
        root.AddComponent<NetView>();
        root.AddComponent<T>();
        return root;
    }
}
