using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// The room service on loopback: a remote call's round trip through our server's shipped loop against a bare
/// LiteNetLib relay of the same path (client, server, client, server, client) run on the same loop and thread
/// arrangement with clients polled the same way, in rounds, with the ratio's spread over the rounds; the processor
/// time of an idle server; the streamed bytes per client of four players and thirty room-master entities; and the
/// messages per second one server relays to four clients.
/// </summary>
internal static class RoomBench
{
    private const float Frame = 1f / 60f;

    // The per-client rate limit would cut a tight ping loop; the overhead is what is measured here.
    private static readonly RoomServerOptions Unlimited = new()
    {
        GameVersion = "1.5",
        Port = 0,
        Limits = new RoomHubLimits
        {
            MessagesPerSecond = int.MaxValue,
            MessageBurst = int.MaxValue,
            MemberTemplates = new Dictionary<string, int>(StringComparer.Ordinal) { [BenchWorlds.Player] = 1 },
        },
    };

    public static void Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var trips = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 400;
        Console.WriteLine($"Room service on loopback, {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start.");
        RoundTrips(rounds, trips);
        IdleServer(seconds: 1); // the transport's and the loop's first use (code compiled, pools filled) kept out
        var (_, shortBytes) = IdleServer(seconds: 1);
        var (idleCpu, idleBytes) = IdleServer(seconds: 3);
        Console.WriteLine($"an idle room server's shipped loop, one client connected: {idleCpu:F0} ms of processor time per second; its thread allocated {idleBytes:N0} B in 3 s, {shortBytes:N0} B in 1 s (its start included), {idleBytes - shortBytes:N0} B for the 2 s between");
        StreamingLoad(seconds: 10);
        RelayRate(messages: 50_000);
    }

    private static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    /// <summary>
    /// Round trips in <paramref name="rounds"/> rounds (after one to warm up) of <paramref name="trips"/> each. In a
    /// round the yardstick, the wire-level remote call and the game clients' remote call are taken in turn, trip by
    /// trip, so that all three meet the same load, with a pause before each trip; each ratio is a round's median over the yardstick's median in the
    /// same round. The other arrangements of the bare relay follow in blocks of their own, each started for its block
    /// only (a tight-polling relay would otherwise take a processor from the others).
    /// </summary>
    private static void RoundTrips(int rounds, int trips)
    {
        var names = new List<string>
        {
            "bare LiteNetLib relay on the shipped loop's arrangement (the yardstick)",
            "remote call through the room server's shipped loop, wire-level clients polled as the yardstick's",
            "remote call through the shipped loop between game clients stepping whole frames",
        };
        var blocks = new List<RelayArrangement> { RelayArrangement.TransportThreads };
        names.Add("for reference, bare relay on the transport's own threads, events queued to one loop thread");
        if (Environment.ProcessorCount > 1)
        {
            blocks.Add(RelayArrangement.TightPolling);
            names.Add("for reference, bare relay polled in a tight loop (one processor kept busy)");
        }
        else
        {
            Console.WriteLine("  (one processor: the tight-polled relay is left out, it would only take turns with its clients)");
        }

        var samples = names.Select(_ => new List<double>()).ToArray();
        var ratios = names.Select(_ => new List<double>()).ToArray();
        using var yardstick = new BareRelayPath(RelayArrangement.ShippedLoop);
        using var wire = new WireCallPath(Unlimited);
        using var game = new RoomCallPath(Unlimited);
        var number = 0;
        for (var round = -1; round < rounds; round++)
        {
            var taken = Interleaved([yardstick, wire, game], trips, ref number);
            foreach (var arrangement in blocks)
            {
                taken.Add(Block(arrangement, trips, ref number));
            }

            if (round < 0)
            {
                continue;
            }

            var bare = Median(taken[0]);
            for (var path = 0; path < taken.Count; path++)
            {
                samples[path].AddRange(taken[path]);
                ratios[path].Add(Median(taken[path]) / bare);
            }
        }

        Console.WriteLine($"round trips, {rounds} rounds of {trips} (load average {LoadAverage()} at the end):");
        for (var path = 0; path < names.Count; path++)
        {
            var line = $"  {names[path]}: median {Median(samples[path]):F3} ms, p95 {Percentile(samples[path], 0.95):F3} ms";
            if (path > 0)
            {
                line += $"; against the yardstick, per round: median {Median(ratios[path]):F2}x, p95 {Percentile(ratios[path], 0.95):F2}x";
                line += path == 1 ? " (target at most 1.2x)" : "";
            }

            Console.WriteLine(line);
        }
    }

    private static List<List<double>> Interleaved(IRoundTripPath[] paths, int trips, ref int number)
    {
        var taken = paths.Select(_ => new List<double>(trips)).ToList();
        for (var trip = 0; trip < trips; trip++)
        {
            for (var path = 0; path < paths.Length; path++)
            {
                LetTheLoopsSleep();
                taken[path].Add(paths[path].RoundTrip(number++));
            }
        }

        return taken;
    }

    private static List<double> Block(RelayArrangement arrangement, int trips, ref int number)
    {
        using var path = new BareRelayPath(arrangement);
        var taken = new List<double>(trips);
        for (var trip = 0; trip < trips; trip++)
        {
            LetTheLoopsSleep();
            taken.Add(path.RoundTrip(number++));
        }

        return taken;
    }

    /// <summary>
    /// A pause before every trip, longer than the loops stay awake after traffic, so that each trip starts with its
    /// server asleep and the measuring thread just woken, as a game's call does: a player's messages come frames apart.
    /// </summary>
    private static void LetTheLoopsSleep() => Thread.Sleep(1);

    private static double Median(List<double> samples) => Percentile(samples, 0.5);

    private static double Percentile(List<double> samples, double fraction)
    {
        var sorted = samples.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * fraction))];
    }

    /// <summary>Processor milliseconds per second the shipped loop's thread uses while one connected client is silent, and the bytes it allocates.</summary>
    private static (double Milliseconds, long Bytes) IdleServer(int seconds)
    {
        using var server = new RoomServer(Unlimited, new Log());
        server.Start();
        var client = BenchWorlds.Client($"127.0.0.1:{server.Port}");
        using (new PollingThread(server.Poll))
        {
            SpinUntil(() => client.Rooms.IsConnected, () => StepAll([client], 1));
        }

        var loop = new ShippedLoop(server);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        loop.Dispose();
        client.World.Dispose();
        return (loop.ProcessorTime.TotalMilliseconds / seconds, loop.AllocatedBytes);
    }

    private static void StreamingLoad(int seconds)
    {
        using var server = new RoomServer(Unlimited, new Log());
        server.Start();
        using var serverThread = new ShippedLoop(server);
        var clients = Room(server.Port, 4);
        foreach (var (_, rooms) in clients)
        {
            rooms.Instantiate(BenchWorlds.Player, Vector3.Zero, Quaternion.Identity);
        }

        for (var i = 0; i < 30; i++)
        {
            clients[0].Rooms.InstantiateForRoom(BenchWorlds.Zombie, new Vector3(i, 0, 0), Quaternion.Identity);
        }

        StepAll(clients, 60);
        var sent = clients.Select(c => c.Rooms.BytesSent).ToArray();
        var received = clients.Select(c => c.Rooms.BytesReceived).ToArray();
        StepAll(clients, seconds * 60);
        Console.WriteLine($"streaming, 4 players (14 values each) + 30 room-master entities (7 values each), {clients[0].Rooms.SendRate}/s, message bytes without transport headers:");
        for (var i = 0; i < clients.Count; i++)
        {
            var role = i == 0 ? "room master" : "player";
            Console.WriteLine($"  client {i + 1} ({role}): sends {(clients[i].Rooms.BytesSent - sent[i]) / seconds:N0} B/s, receives {(clients[i].Rooms.BytesReceived - received[i]) / seconds:N0} B/s");
        }

        Dispose(clients);
    }

    private static void RelayRate(int messages)
    {
        using var server = new RoomServer(Unlimited, new Log());
        server.Start();
        using var serverThread = new PollingThread(server.Poll);
        var peers = Enumerable.Range(0, 5).Select(_ => new BarePeer()).ToList();
        foreach (var peer in peers)
        {
            peer.Connect(server.Port, RoomHub.Introduction("1.5"));
        }

        void PollAll() => peers.ForEach(p => p.Poll());
        SpinUntil(() => peers.All(p => p.IsConnected), PollAll);
        peers[0].Send(WireWriter.Message(MessageKind.CreateRoom).Text("relay").Byte(8).Bool(true).Bool(true).UShort(0).UShort(0).ToArray());
        SpinUntil(() => peers[0].Received > 0, PollAll);
        foreach (var peer in peers.Skip(1))
        {
            peer.Send(WireWriter.Message(MessageKind.JoinRoom).Text("relay").ToArray());
        }

        SpinUntil(() => peers.Skip(1).All(p => p.Received > 0), PollAll);
        Thread.Sleep(200);
        PollAll();
        var before = peers.Skip(1).Select(p => p.Received).ToArray();
        var call = WireWriter.Message(MessageKind.Call).Int(1).Text("Ping").Byte((byte)CallTarget.Others).Bool(false).UShort(1).Value(7).ToArray();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < messages; i++)
        {
            peers[0].Send(call);
            if (i % 64 == 0)
            {
                PollAll();
            }
        }

        var done = SpinUntil(() => peers.Skip(1).Select((p, i) => p.Received - before[i]).All(n => n >= messages), PollAll, TimeSpan.FromSeconds(30));
        var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var relayed = peers.Skip(1).Select((p, i) => p.Received - before[i]).Sum();
        Console.WriteLine($"relay: {relayed:N0} calls to 4 clients in {elapsed:F2} s = {relayed / elapsed:N0} messages/s{(done ? "" : " (timed out before all arrived)")}");
        peers.ForEach(p => p.Dispose());
    }

    internal static List<(World World, RoomService Rooms)> Room(int port, int count)
    {
        var clients = Enumerable.Range(0, count).Select(_ => BenchWorlds.Client($"127.0.0.1:{port}")).ToList();
        SpinUntil(() => clients.All(c => c.Rooms.IsConnected), () => StepAll(clients, 1));
        clients[0].Rooms.CreateRoom("bench", new RoomOptions { MaxPlayers = count });
        SpinUntil(() => clients[0].Rooms.InRoom, () => StepAll(clients, 1));
        foreach (var (_, rooms) in clients.Skip(1))
        {
            rooms.JoinRoom("bench");
        }

        SpinUntil(() => clients.All(c => c.Rooms.Room?.Players.Count == count), () => StepAll(clients, 1));
        return clients;
    }

    private static void StepAll(List<(World World, RoomService Rooms)> clients, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var (world, _) in clients)
            {
                world.Step(Frame);
            }

            Thread.Sleep(1);
        }
    }

    internal static bool SpinUntil(Func<bool> condition, Action poll, TimeSpan? limit = null)
    {
        var start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(start) > (limit ?? TimeSpan.FromSeconds(10)))
            {
                if (limit is null)
                {
                    throw new TimeoutException("The benchmark's loopback exchange stalled.");
                }

                return false;
            }

            poll();
        }

        return true;
    }

    internal static void Dispose(List<(World World, RoomService Rooms)> clients)
    {
        foreach (var (world, _) in clients)
        {
            world.Dispose();
        }
    }
}
