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
/// one polled in a tight loop; the processor time of an idle server; the streamed bytes per client of four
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
        var bare = Summary(BareRoundTrips(rounds));
        var served = Summary(RoomRoundTrips(rounds, tightPolling: false));
        var polled = Summary(RoomRoundTrips(rounds, tightPolling: true));
        Console.WriteLine($"bare LiteNetLib relay round trip (relay polled in a tight loop): median {bare.Median:F3} ms, p99 {bare.P99:F3} ms");
        Console.WriteLine($"remote call through the room server's shipped loop (Run): median {served.Median:F3} ms, p99 {served.P99:F3} ms");
        Console.WriteLine($"  against the bare relay (median): {served.Median / bare.Median:F2}x, (p99): {served.P99 / bare.P99:F2}x");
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

    private static (double Median, double P99) Summary(List<double> samples)
    {
        samples.Sort();
        return (samples[samples.Count / 2], samples[(int)(samples.Count * 0.99)]);
    }

    private static List<double> BareRoundTrips(int rounds)
    {
        using var relay = new BarePeer(relay: true, echo: false);
        relay.Listen();
        using var relayThread = new PollingThread(relay.Poll);
        using var a = new BarePeer(relay: false, echo: false);
        using var b = new BarePeer(relay: false, echo: true);
        a.Connect(relay.Port);
        b.Connect(relay.Port);
        SpinUntil(() => a.IsConnected && b.IsConnected, () =>
        {
            a.Poll();
            b.Poll();
        });

        var samples = new List<double>();
        for (var i = -200; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            a.Send(BitConverter.GetBytes(i));
            SpinUntil(() => a.LastReceived == i, () =>
            {
                b.Poll();
                a.Poll();
            });
            if (i >= 0)
            {
                samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        return samples;
    }

    private static List<double> RoomRoundTrips(int rounds, bool tightPolling)
    {
        using var server = new RoomServer(Unlimited, new Log());
        server.Start();
        using IDisposable serverThread = tightPolling ? new PollingThread(server.Poll) : new ShippedLoop(server);
        var clients = Room(server.Port, 2);
        var (a, b) = (clients[0].World, clients[1].World);
        var view = a.Scenes.Active.Find("level")!.GetComponent<NetView>()!;
        var pong = a.Scenes.Active.Find("level")!.GetComponent<PingPong>()!;

        var samples = new List<double>();
        for (var i = -200; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            view.Call(nameof(PingPong.Ping), CallTarget.Others, i);
            a.Step(Frame);
            SpinUntil(() => pong.LastPong == i, () =>
            {
                b.Step(Frame);
                a.Step(Frame);
            });
            if (i >= 0)
            {
                samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        Dispose(clients);
        return samples;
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

    private static List<(World World, RoomService Rooms)> Room(int port, int count)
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

    private static bool SpinUntil(Func<bool> condition, Action poll, TimeSpan? limit = null)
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

    private static void Dispose(List<(World World, RoomService Rooms)> clients)
    {
        foreach (var (world, _) in clients)
        {
            world.Dispose();
        }
    }
}
