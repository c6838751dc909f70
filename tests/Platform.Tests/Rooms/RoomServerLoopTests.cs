/*
 * Checks the room server while it runs its own loop on its own thread, either through
 * RoomServer.Run or inside a HostedRoomServer. Room connects client worlds and gathers them in one
 * room, Level finds the scene entity that carries the calls and their log, and Until steps the
 * clients until a condition holds. The server is never stepped from here, so a test passes only if
 * the loop wakes, relays and stops by itself.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>The server's shipped loop, on a thread of its own as the server command and a hosting game run it.</summary>
public sealed class RoomServerLoopTests
{
    /// <summary>A timed wake no test lives to see: with it, only what arrives can wake the loop.</summary>
    private static readonly TimeSpan AnHour = TimeSpan.FromHours(1);

    [Fact]
    public void TheShippedLoopServesTwoClientsAndStopsWhenCancelled()
    {
        // Port 0 lets the system choose a free port, so the real number is read from server.Port,
        // and only after Start.
        using var server = new RoomServer(new RoomServerOptions { GameVersion = "1.5", Port = 0 }, new Log());
        server.Start();
        using var stop = new CancellationTokenSource();
        var loop = new Thread(() => server.Run(stop.Token)) { IsBackground = true };
        loop.Start();
        var clients = Room(server.Port, 2);
        using (clients[0].World)
        using (clients[1].World)
        {
            Level(clients[0]).GetComponent<NetView>()!.Call("RPC_SetSkin", CallTarget.Others, 3);
            var calls = Level(clients[1]).GetComponent<CallLog>()!.Calls;
            Until(() => calls.Contains("skin 3"), clients);
        }

        stop.Cancel();
        // The bounded Join turns a loop that ignores its cancellation into a failed test instead
        // of a hung one. Being a background thread, it cannot keep the process alive either.
        Assert.True(loop.Join(TimeSpan.FromSeconds(10)), "The loop did not end after being cancelled.");
    }

    [Fact]
    public void ACallSentWhileTheLoopSleepsIsAnsweredWithoutWaitingForItsTimedWake()
    {
        using var hosted = new HostedRoomServer(new RoomServerOptions { GameVersion = "1.5", Port = 0, IdleWait = AnHour }, new Log());
        var clients = Room(hosted.Port, 2);
        using (clients[0].World)
        using (clients[1].World)
        {
            var (host, guest) = (Level(clients[0]), Level(clients[1]));

            // Nobody steps: the loop has gone back to sleep on its socket when the call is made.
            Thread.Sleep(50);
            host.GetComponent<NetView>()!.Call("RPC_SetSkin", CallTarget.Others, 7);
            // Until gives up after 1,000 frames, long before the hour is over, so only the
            // arriving datagram can have woken the loop.
            Until(() => guest.GetComponent<CallLog>()!.Calls.Contains("skin 7"), clients);

            // The answer, sent from the guest's handling of the call, comes back the same way.
            Thread.Sleep(50);
            guest.GetComponent<NetView>()!.Call("RPC_SetSkin", CallTarget.Others, 8);
            Until(() => host.GetComponent<CallLog>()!.Calls.Contains("skin 8"), clients);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    public void StoppingEndsASleepingLoopAtOnceWithItsTimedWakeAnHourAway(bool hostedInTheGame, int clientsInARoom)
    {
        var options = new RoomServerOptions { GameVersion = "1.5", Port = 0, IdleWait = AnHour };
        using var stop = new CancellationTokenSource();
        // Either server or hosted is set, never both, hence the null-conditional calls below. The
        // hosted one has no using, because its Dispose is the very step whose duration is checked.
        using var server = hostedInTheGame ? null : new RoomServer(options, new Log());
        var hosted = hostedInTheGame ? new HostedRoomServer(options, new Log()) : null;
        server?.Start();
        var loop = server is null ? null : new Thread(() => server.Run(stop.Token)) { IsBackground = true };
        loop?.Start();
        var clients = clientsInARoom > 0 ? Room(hosted?.Port ?? server!.Port, clientsInARoom) : [];
        // Gives the loop time to fall asleep, so that stopping has to wake it and does not merely
        // catch it between two rounds.
        Thread.Sleep(50);

        // Join and Dispose may block for as long as the loop sleeps, so they run on a helper
        // thread and the test thread waits for that one with a limit.
        var stopping = new Thread(() =>
        {
            stop.Cancel();
            loop?.Join();
            hosted?.Dispose();
        }) { IsBackground = true };
        stopping.Start();
        Assert.True(stopping.Join(TimeSpan.FromSeconds(10)), "The sleeping loop did not end when stopped.");
        clients.ForEach(c => c.World.Dispose());
    }

    [Fact]
    public void ABurstFromFourClientsAtOnceReachesEveryOtherClientWholeAndInOrder()
    {
        const int callsEach = 300;
        using var hosted = new HostedRoomServer(new RoomServerOptions { GameVersion = "1.5", Port = 0 }, new Log());
        var clients = Room(hosted.Port, 4);
        for (var sender = 0; sender < clients.Count; sender++)
        {
            var view = Level(clients[sender]).GetComponent<NetView>()!;
            for (var i = 0; i < callsEach; i++)
            {
                // The number carries both sender and position: call 17 of sender 2 is 2017, and
                // the check below gets them back as 2017 / 1000 = 2 and 2017 % 1000 = 17. This
                // holds as long as callsEach stays at 1000 or less.
                view.Call("RPC_SetSkin", CallTarget.Others, (sender * 1000) + i);
            }
        }

        var logs = clients.Select(c => Level(c).GetComponent<CallLog>()!.Calls).ToList();
        // Each client expects 3 × 300 = 900 calls. The wait accepts more, so that duplicates end
        // it and are then caught by the exact count.
        Until(() => logs.All(calls => calls.Count >= (clients.Count - 1) * callsEach), clients);
        for (var receiver = 0; receiver < clients.Count; receiver++)
        {
            Assert.Equal((clients.Count - 1) * callsEach, logs[receiver].Count);
            for (var sender = 0; sender < clients.Count; sender++)
            {
                var from = logs[receiver].Select(c => int.Parse(c["skin ".Length..], System.Globalization.CultureInfo.InvariantCulture))
                    .Where(skin => skin / 1000 == sender).Select(skin => skin % 1000);
                // Comparing with the full range in sequence catches loss, repetition and
                // reordering alike. A sender must find none of its own calls, since they went to
                // Others.
                Assert.Equal(sender == receiver ? [] : Enumerable.Range(0, callsEach), from);
            }
        }

        clients.ForEach(c => c.World.Dispose());
    }

    /// <summary>Client Worlds connected to the server on <paramref name="port"/>, all in one room made by the first.</summary>
    private static List<(World World, RoomService Rooms)> Room(int port, int count)
    {
        var clients = Enumerable.Range(0, count).Select(_ => RoomTestWorlds.Make()).ToList();
        clients.ForEach(c => c.Rooms.Connect("1.5", $"127.0.0.1:{port}"));
        Until(() => clients.All(c => c.Rooms.IsConnected), clients);
        clients[0].Rooms.CreateRoom("r", new RoomOptions { MaxPlayers = count });
        // The room must exist before the others ask for it by name. The last wait then makes sure
        // that every client sees all members, so a call made afterwards has its full audience.
        Until(() => clients[0].Rooms.InRoom, clients);
        clients.Skip(1).ToList().ForEach(c => c.Rooms.JoinRoom("r"));
        Until(() => clients.All(c => c.Rooms.Room?.Players.Count == count), clients);
        return clients;
    }

    private static Entity Level((World World, RoomService Rooms) client) => client.World.Scenes.Active.Find("level")!;

    /// <summary>
    /// Steps only the clients, about a millisecond apart, for at most 1,000 frames. The condition
    /// is tested before each step and once more at the end, so one met by the very last step still
    /// counts.
    /// </summary>
    private static void Until(Func<bool> condition, List<(World World, RoomService Rooms)> clients)
    {
        for (var frame = 0; frame < 1000 && !condition(); frame++)
        {
            foreach (var (world, _) in clients)
            {
                world.Step(1f / 60);
            }

            Thread.Sleep(1);
        }

        Assert.True(condition(), "The clients did not get there through the server's own loop.");
    }
}
