/*
 * Measures a loopback room server under two kinds of load and prints the results beside their
 * targets. Run collects round trips without and with a flooding member and compares their median
 * and 99th percentile, then times the server's polls while a member with many entities leaves.
 * RoundTrips polls the server on a separate thread, whereas LongestPollOfALeave polls it on the
 * calling thread so that each poll can be timed alone. Clients advance only when stepped or
 * polled, so the action given to SpinUntil must drive whatever its condition waits for.
 */
using System.Diagnostics;
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// The room server under a hostile member, with the server's own limits: the other clients' remote-call round trip
/// in a quiet room and beside a member flooding calls at its rate limit, and the longest server poll while a member
/// holding the most entities allowed (all of the largest size) leaves. Targets: round trip within 2x of the quiet
/// room; no poll longer than 5 ms.
/// </summary>
internal static class HostileBench
{
    /// <summary>
    /// Game time per step. The loops step as fast as they can, so game time does not follow the
    /// wall clock.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Round trips start this far apart, so that the two honest clients stay well inside their own rate limit.</summary>
    private static readonly TimeSpan RoundSpacing = TimeSpan.FromMilliseconds(5);

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        var limits = new RoomHubLimits();
        Console.WriteLine($"Room server under a hostile member, {Environment.ProcessorCount} cores; rate limit {limits.MessagesPerSecond}/s, {rounds} round trips each.");
        var quiet = Summary(RoundTrips(rounds, flood: false));
        var flooded = Summary(RoundTrips(rounds, flood: true));
        Console.WriteLine($"quiet room: median {quiet.Median:F3} ms, p99 {quiet.P99:F3} ms");
        Console.WriteLine($"beside a member flooding at {limits.MessagesPerSecond}/s: median {flooded.Median:F3} ms, p99 {flooded.P99:F3} ms");
        Console.WriteLine($"ratio (median): {flooded.Median / quiet.Median:F2}x, (p99): {flooded.P99 / quiet.P99:F2}x (target: within 2x)");
        var (longest, entities, views) = LongestPollOfALeave(limits);
        Console.WriteLine($"a member with {entities:N0} entities ({views:N0} views) leaves: longest poll {longest:F3} ms (target: 5 ms)");
        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one sample. With 1000 samples the median
    /// is index 500 and the p99 index 990.
    /// </summary>
    private static (double Median, double P99) Summary(List<double> samples)
    {
        samples.Sort();
        return (samples[samples.Count / 2], samples[(int)(samples.Count * 0.99)]);
    }

    /// <summary>
    /// Sets up a room with two clients, then times one ping at a time from the first to the second
    /// and back. The waits keep the order connect, create, join, because the second client needs an
    /// existing room to join.
    /// </summary>
    private static List<double> RoundTrips(int rounds, bool flood)
    {
        // Port 0 lets the system choose a free port, which is read from the server once it has
        // started.
        using var server = new RoomServer(new RoomServerOptions { GameVersion = "1.5", Port = 0 }, new Log());
        server.Start();
        // Declared after the server and so disposed before it, which ends the polling while the
        // server still exists.
        using var serverThread = new PollingThread(server.Poll);
        var clients = Enumerable.Range(0, 2).Select(_ => BenchWorlds.Client($"127.0.0.1:{server.Port}")).ToList();
        var (a, b) = (clients[0].World, clients[1].World);
        SpinUntil(() => clients.All(c => c.Rooms.IsConnected), () => Step(a, b));
        clients[0].Rooms.CreateRoom("bench", new RoomOptions());
        SpinUntil(() => clients[0].Rooms.InRoom, () => Step(a, b));
        clients[1].Rooms.JoinRoom("bench");
        SpinUntil(() => clients[0].Rooms.Room!.Players.Count == 2, () => Step(a, b));

        // Joins only now because the wait above looks for exactly two players, and a third member
        // could make it miss that count.
        using var flooder = flood ? Flooder(server.Port, () => Step(a, b)) : null;
        // Built once and sent unchanged, so the flood costs the calling thread little beyond the
        // sending. Its target, the others, is here the two honest clients.
        var noise = WireWriter.Message(MessageKind.Call).Int(1).Text(nameof(PingPong.Noise)).Byte((byte)CallTarget.Others).Bool(false)
            .UShort(1).Value(0).ToArray();
        var rate = new RoomHubLimits().MessagesPerSecond;
        var floodStart = Stopwatch.GetTimestamp();
        long floodSent = 0;
        void Poll()
        {
            if (flooder is not null)
            {
                // At the server's rate limit: as many calls as the limit allows since the flood began.
                var due = (long)(Stopwatch.GetElapsedTime(floodStart).TotalSeconds * rate);
                // Catches up after a slow turn: at a rate of 200, 0.5 s into the flood 100 are
                // due, so with 90 already sent it sends 10 more.
                for (; floodSent < due; floodSent++)
                {
                    flooder.Send(noise);
                }

                flooder.Poll();
            }

            Step(a, b);
        }

        var view = a.Scenes.Active.Find("level")!.GetComponent<NetView>()!;
        var pong = a.Scenes.Active.Find("level")!.GetComponent<PingPong>()!;
        var samples = new List<double>();
        // Rounds -100 to -1 warm up and are not recorded. Each round sends its own number, which
        // tells its answer from the previous round's.
        for (var i = -100; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            view.Call(nameof(PingPong.Ping), CallTarget.Others, i);
            // The room service sends at the end of a frame, so this step gets the ping out before
            // the waiting starts.
            a.Step(Frame);
            SpinUntil(() => pong.LastPong == i, Poll);
            if (i >= 0)
            {
                samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            // Fills the round up to 5 ms from its start while the flood goes on: after a 2 ms
            // round trip it polls for 3 ms more, after a 6 ms one it moves on at once.
            SpinUntil(() => Stopwatch.GetElapsedTime(start) >= RoundSpacing, Poll);
        }

        a.Dispose();
        b.Dispose();
        return samples;
    }

    /// <summary>A bare connection in the room "bench", sending whatever it is given.</summary>
    private static BarePeer Flooder(int port, Action poll)
    {
        var peer = new BarePeer();
        peer.Connect(port, RoomHub.Introduction("1.5"));
        // Steps the honest clients along with the new peer, so they keep being served while it
        // connects and joins.
        SpinUntil(() => peer.IsConnected, () =>
        {
            peer.Poll();
            poll();
        });
        peer.Send(WireWriter.Message(MessageKind.JoinRoom).Text("bench").ToArray());
        SpinUntil(() => peer.Received > 0, () =>
        {
            peer.Poll();
            poll();
        });
        return peer;
    }

    /// <summary>
    /// The first of four bare peers fills the room up to the entity limit, waits until the other
    /// three have been told, and leaves; the longest server poll in the second after that is
    /// returned.
    /// </summary>
    private static (double LongestMs, int Entities, int Views) LongestPollOfALeave(RoomHubLimits limits)
    {
        // Setting up the entities goes past the rate limit; the limit on entities is the server's own.
        using var server = new RoomServer(new RoomServerOptions { GameVersion = "1.5", Port = 0, Limits = limits with { MessagesPerSecond = int.MaxValue, MessageBurst = int.MaxValue } }, new Log());
        server.Start();
        var peers = Enumerable.Range(0, 4).Select(_ => new BarePeer()).ToList();
        void PollAll()
        {
            server.Poll();
            peers.ForEach(p => p.Poll());
        }

        peers.ForEach(p => p.Connect(server.Port, RoomHub.Introduction("1.5")));
        SpinUntil(() => peers.All(p => p.IsConnected), PollAll);
        var master = peers[0];
        master.Send(WireWriter.Message(MessageKind.CreateRoom).Text("bench").Byte(4).Bool(true).Bool(true).UShort(0).UShort(0).ToArray());
        SpinUntil(() => master.Received > 0, PollAll);
        peers.Skip(1).ToList().ForEach(p => p.Send(WireWriter.Message(MessageKind.JoinRoom).Text("bench").ToArray()));
        SpinUntil(() => peers.Skip(1).All(p => p.Received > 0), PollAll);

        const int Views = RoomProtocol.MaxViewsPerInstantiation;
        var entities = limits.InstantiationsPerClient;
        var settled = Stopwatch.GetTimestamp();
        // Lets messages left over from joining arrive before the baseline is taken, so that they
        // are not counted as entities below.
        SpinUntil(() => Stopwatch.GetElapsedTime(settled) > TimeSpan.FromMilliseconds(200), PollAll);
        var seen = peers.Select(p => p.Received).ToArray();
        for (var i = 0; i < entities; i++)
        {
            // Each entity takes its own block of view ids, starting at 1 + Views * i; were Views
            // 10, the blocks would start at 1, 11 and 21.
            master.Send(WireWriter.Message(MessageKind.Instantiate).Text("Zombie").Int(0).Vector3(Vector3.Zero).Quaternion(Quaternion.Identity)
                .Int(RoomProtocol.ViewOf(1, 1 + (Views * i))).Byte(Views).Bool(false).ToArray());
            // Polls at entity 0, 64, 128 and so on, so that the server and the peers work through
            // the messages while they are still being sent.
            if (i % 64 == 0)
            {
                PollAll();
            }
        }

        // Skip(1) shifts the index, so i = 0 is the second peer and its baseline is seen[1]. Each
        // of the three must have received at least one message per entity.
        SpinUntil(() => peers.Skip(1).Select((p, i) => p.Received - seen[i + 1]).All(n => n >= entities), PollAll, TimeSpan.FromSeconds(60));
        master.Send(WireWriter.Message(MessageKind.LeaveRoom).ToArray());
        var longest = 0.0;
        // Stopwatch.Frequency is the ticks in a second, so polling goes on for one second and also
        // catches work the server spreads over later polls.
        var end = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < end)
        {
            var start = Stopwatch.GetTimestamp();
            // Only the server's poll lies between the two clock readings; the peers are polled
            // after the time is taken.
            server.Poll();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            peers.ForEach(p => p.Poll());
        }

        peers.ForEach(p => p.Dispose());
        return (longest, entities, entities * Views);
    }

    private static void Step(World a, World b)
    {
        a.Step(Frame);
        b.Step(Frame);
    }

    /// <summary>
    /// Tests the condition first, so one that already holds returns without polling. The limit, 10
    /// seconds unless given, turns a stalled exchange into an exception instead of an endless loop.
    /// </summary>
    private static void SpinUntil(Func<bool> condition, Action poll, TimeSpan? limit = null)
    {
        var start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(start) > (limit ?? TimeSpan.FromSeconds(10)))
            {
                throw new TimeoutException("The benchmark's loopback exchange stalled.");
            }

            poll();
        }
    }
}
