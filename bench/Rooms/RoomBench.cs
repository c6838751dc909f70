using System.Diagnostics;
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// The room service on loopback: a remote call's round trip through our server against a bare LiteNetLib relay of
/// the same path (client, server, client, server, client) in the same run, through the server's shipped loop and through
/// one polled in a tight loop, the three taken in turn; the processor time of an idle server; the streamed bytes per client of four
/// players and thirty room-master entities; and the messages per second one server relays to four clients.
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
        var rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        Console.WriteLine($"Room service on loopback, {Environment.ProcessorCount} cores, {rounds} round trips each.");
        var (bare, served, polled) = RoundTrips(rounds);
        Console.WriteLine($"round trips taken in turn, one of each kind after another, so that all three meet the same load (load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}):");
        Console.WriteLine($"bare LiteNetLib relay round trip (relay polled in a tight loop): median {bare.Median:F3} ms, p99 {bare.P99:F3} ms");
        Console.WriteLine($"remote call through the room server's shipped loop (Run): median {served.Median:F3} ms, p99 {served.P99:F3} ms");
        Console.WriteLine($"  against the bare relay (median): {served.Median / bare.Median:F2}x (target at most 1.2x), (p99): {served.P99 / bare.P99:F2}x");
        Console.WriteLine($"remote call through a room server polled in a tight loop, for reference: median {polled.Median:F3} ms, p99 {polled.P99:F3} ms ({polled.Median / bare.Median:F2}x)");
        Console.WriteLine($"processor time of an idle room server's shipped loop, one client connected: {IdleServerCpu(seconds: 3):F0} ms per second");
        StreamingLoad(seconds: 10);
        RelayRate(messages: 50_000);
    }

    /// <summary>Processor milliseconds per second the shipped loop's thread uses while one connected client is silent.</summary>
    private static double IdleServerCpu(int seconds)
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
        return loop.ProcessorTime.TotalMilliseconds / seconds;
    }

    /// <summary>
    /// Round trips of the bare relay, of a remote call through the shipped loop and through a tight-polled room server,
    /// all three set up at once and taken in turn; after 200 of each to warm up.
    /// </summary>
    private static ((double Median, double P99) Bare, (double Median, double P99) Served, (double Median, double P99) Polled) RoundTrips(int rounds)
    {
        using var bare = new BareRelayPath();
        using var served = new RoomCallPath(Unlimited, tightPolling: false);
        using var polled = new RoomCallPath(Unlimited, tightPolling: true);
        var samples = new[] { new List<double>(rounds), new List<double>(rounds), new List<double>(rounds) };
        var paths = new Func<int, double>[] { bare.RoundTrip, served.RoundTrip, polled.RoundTrip };
        for (var i = -200; i < rounds; i++)
        {
            for (var path = 0; path < paths.Length; path++)
            {
                var milliseconds = paths[path](i);
                if (i >= 0)
                {
                    samples[path].Add(milliseconds);
                }
            }
        }

        return (Summary(samples[0]), Summary(samples[1]), Summary(samples[2]));
    }

    private static (double Median, double P99) Summary(List<double> samples)
    {
        samples.Sort();
        return (samples[samples.Count / 2], samples[(int)(samples.Count * 0.99)]);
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
        var peers = Enumerable.Range(0, 5).Select(_ => new BarePeer(relay: false, echo: false)).ToList();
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
