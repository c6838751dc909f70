using System.Numerics;
using Sectorfall.Bench.Zombies;
using Sectorfall.Game.Zombies;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// What the game puts on the network: four players in one room of a level on a loopback room server with a living
/// horde round the room master's player, every game stepped at 60 frames per second of game time. Per client it prints
/// the bytes per second its transport sent and received (LiteNetLib's own counters: headers, acknowledgements and
/// pings included) beside the target for that horde size, twice: while the horde closes in (its first seconds, every
/// zombie on the move) and once it has reached the players; then the bytes the server's polls allocated per frame and
/// how far the copies' streamed positions are from the master's zombies. `zombies=30,100` sets the horde sizes,
/// `level=NAME` the level, `seconds=N` the measured game time once the horde has arrived.
/// </summary>
internal static class NetLoadBench
{
    private const int Players = 4;
    private const int ClosingInSeconds = 4;
    private const int ArrivalFrames = 600;

    /// <summary>Most bytes per second a client may receive: 16 kB/s up to 30 zombies, 32 kB/s up to 100.</summary>
    private static double Target(int zombies) => zombies <= 30 ? 16_000 : 32_000;

    public static int Run(string[] args)
    {
        var level = HordeBench.Option(args, "level") ?? "map_survive_0";
        var seconds = int.TryParse(HordeBench.Option(args, "seconds"), out var given) && given > 0 ? given : 20;
        var sizes = (HordeBench.Option(args, "zombies") ?? "30,100").Split(',').Select(int.Parse).ToList();
        Console.WriteLine($"Network load on {level}: {Players} players, 60 frames per second of game time; bytes on the wire by the transport's counters (1 kB = 1000 bytes).");
        foreach (var zombies in sizes)
        {
            using var room = new HordeRoom(level, Players);
            HordeBench.SpawnHorde(room.Master.World, room.Master.LocalPlayer!.Transform.Position, zombies);
            var living = room.Master.World.Scenes.Active.FindComponents<ZombieManager>().Count;
            Console.WriteLine($"{living} zombies; target: each client receives at most {Target(zombies) / 1000:F0} kB/s");
            var closingIn = Measure(room, ClosingInSeconds, $"the first {ClosingInSeconds} s, the horde closing in");
            StepAll(room, ArrivalFrames);
            var arrived = Measure(room, seconds, $"{seconds} s once it has reached the players");
            var worst = Math.Max(closingIn.MostReceived, arrived.MostReceived);
            Console.WriteLine($"  most received by a client: {worst / 1000:F1} kB/s against {Target(zombies) / 1000:F0} kB/s: {(worst <= Target(zombies) ? "met" : "NOT met")}");
            Console.WriteLine($"  the server's polls allocated {arrived.ServerBytesPerFrame:F0} bytes per frame once the horde had arrived ({closingIn.ServerBytesPerFrame:F0} while it closed in)");
        }

        return 0;
    }

    private static (double MostReceived, double ServerBytesPerFrame) Measure(HordeRoom room, int seconds, string what)
    {
        var before = room.Games.Select(g => g.Rooms.WireBytes).ToArray();
        var messagesBefore = room.Games.Select(g => g.Rooms.BytesReceived).ToArray();
        var serverBytes = StepAll(room, seconds * 60);
        Console.WriteLine($"  {what}: {Moving(room)} zombies on the move at the end; {Copies(room)}");
        var most = 0.0;
        for (var i = 0; i < room.Games.Count; i++)
        {
            var (sent, received) = room.Games[i].Rooms.WireBytes;
            var download = (received - before[i].Received) / (double)seconds;
            var upload = (sent - before[i].Sent) / (double)seconds;
            var messages = (room.Games[i].Rooms.BytesReceived - messagesBefore[i]) / (double)seconds;
            most = Math.Max(most, download);
            var role = i == 0 ? "room master" : "player";
            Console.WriteLine($"    client {i + 1} ({role}): receives {download / 1000:F1} kB/s ({messages / 1000:F1} kB/s of messages), sends {upload / 1000:F1} kB/s");
        }

        return (most, serverBytes / (seconds * 60.0));
    }

    /// <summary>Zombies whose streamed pose moved in the last frame on the master.</summary>
    private static int Moving(HordeRoom room)
    {
        var zombies = room.Master.World.Scenes.Active.FindComponents<ZombieManager>();
        var before = zombies.Select(Place).ToList();
        room.Master.World.Step(HordeBench.Frame);
        room.StepOthers();
        return zombies.Where((z, i) => Vector3.Distance(Place(z), before[i]) > 0.001f).Count();
    }

    private static Vector3 Place(ZombieManager zombie) => (zombie.animator?.Entity ?? zombie.Entity).Transform.Position;

    /// <summary>How far the other clients' copies' streamed positions are from where the master's zombies stand now.</summary>
    private static string Copies(HordeRoom room)
    {
        var originals = room.Master.World.Scenes.Active.FindComponents<ZombieManager>().ToDictionary(z => z.pView!.ViewId);
        var gaps = new List<float>();
        foreach (var game in room.Games.Skip(1))
        {
            foreach (var copy in game.World.Scenes.Active.FindComponents<ZombieManager>())
            {
                if (originals.TryGetValue(copy.pView!.ViewId, out var original))
                {
                    gaps.Add(Vector3.Distance(Place(original), copy.syncData.pos));
                }
            }
        }

        gaps.Sort();
        return gaps.Count == 0
            ? "no copies found"
            : $"the copies' streamed positions {gaps[gaps.Count / 2] * 1000:F0} mm (median), at most {gaps[^1] * 1000:F0} mm from the master's zombies ({gaps.Count} copies)";
    }

    /// <summary>Steps every game and the server; returns the bytes the server's polls allocated.</summary>
    private static long StepAll(HordeRoom room, int frames)
    {
        long server = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            room.Master.World.Step(HordeBench.Frame);
            server += room.StepOthers().Server;
        }

        return server;
    }
}
