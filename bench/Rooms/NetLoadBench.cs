using Sectorfall.Bench.Zombies;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// What the game puts on the network: four players in one room of a level on a loopback room server with a living
/// horde round the room master's player, every game stepped at 60 frames per second of game time. Per client it prints
/// the bytes per second its transport sent and received (LiteNetLib's own counters: headers, acknowledgements and
/// pings included) beside the target for that horde size, and the bytes the server's polls allocated per frame.
/// `zombies=30,100` sets the horde sizes, `level=NAME` the level, `seconds=N` the measured game time.
/// </summary>
internal static class NetLoadBench
{
    private const int Players = 4;
    private const int WarmUpFrames = 600;

    /// <summary>Most bytes per second a client may download: 16 kB/s up to 30 zombies, 32 kB/s up to 100.</summary>
    private static double Target(int zombies) => zombies <= 30 ? 16_000 : 32_000;

    public static int Run(string[] args)
    {
        var level = HordeBench.Option(args, "level") ?? "map_survive_0";
        var seconds = int.TryParse(HordeBench.Option(args, "seconds"), out var given) && given > 0 ? given : 30;
        var sizes = (HordeBench.Option(args, "zombies") ?? "30,100").Split(',').Select(int.Parse).ToList();
        Console.WriteLine($"Network load on {level}: {Players} players, {seconds} s of game time at 60 frames per second; bytes on the wire by the transport's counters.");
        foreach (var zombies in sizes)
        {
            using var room = new HordeRoom(level, Players);
            HordeBench.SpawnHorde(room.Master.World, room.Master.LocalPlayer!.Transform.Position, zombies);
            StepAll(room, WarmUpFrames);
            var before = room.Games.Select(g => g.Rooms.WireBytes).ToArray();
            var messagesBefore = room.Games.Select(g => g.Rooms.BytesReceived).ToArray();
            var serverBytes = StepAll(room, seconds * 60);
            var living = room.Master.World.Scenes.Active.FindComponents<Game.Zombies.ZombieManager>().Count;
            Console.WriteLine($"{living} zombies (target per client: receives at most {Target(zombies) / 1000:F0} kB/s):");
            var worst = 0.0;
            for (var i = 0; i < room.Games.Count; i++)
            {
                var (sent, received) = room.Games[i].Rooms.WireBytes;
                var download = (received - before[i].Received) / (double)seconds;
                var upload = (sent - before[i].Sent) / (double)seconds;
                var messages = (room.Games[i].Rooms.BytesReceived - messagesBefore[i]) / (double)seconds;
                worst = Math.Max(worst, download);
                var role = i == 0 ? "room master" : "player";
                Console.WriteLine($"  client {i + 1} ({role}): receives {download / 1000:F1} kB/s ({messages / 1000:F1} kB/s of messages), sends {upload / 1000:F1} kB/s");
            }

            Console.WriteLine($"  most received by a client: {worst / 1000:F1} kB/s against {Target(zombies) / 1000:F0} kB/s: {(worst <= Target(zombies) ? "met" : "NOT met")}");
            Console.WriteLine($"  the server's polls allocated {serverBytes / (seconds * 60.0):F0} bytes per frame");
        }

        return 0;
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
