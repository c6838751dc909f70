using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>The server's shipped loop, on a thread of its own as the server command and a hosting game run it.</summary>
public sealed class RoomServerLoopTests
{
    [Fact]
    public void TheShippedLoopServesTwoClientsAndStopsWhenCancelled()
    {
        using var server = new RoomServer(new RoomServerOptions { GameVersion = "1.5", Port = 0 }, new Log());
        server.Start();
        using var stop = new CancellationTokenSource();
        var loop = new Thread(() => server.Run(stop.Token)) { IsBackground = true };
        loop.Start();
        var (hostWorld, host) = RoomTestWorlds.Make();
        var (guestWorld, guest) = RoomTestWorlds.Make();
        using (hostWorld)
        using (guestWorld)
        {
            host.Connect("1.5", $"127.0.0.1:{server.Port}");
            guest.Connect("1.5", $"127.0.0.1:{server.Port}");
            Until(() => host.IsConnected && guest.IsConnected, hostWorld, guestWorld);
            host.CreateRoom("r", new RoomOptions());
            Until(() => host.InRoom, hostWorld, guestWorld);
            guest.JoinRoom("r");
            Until(() => guest.InRoom && host.Room!.Players.Count == 2, hostWorld, guestWorld);

            hostWorld.Scenes.Active.Find("level")!.GetComponent<NetView>()!.Call("RPC_SetSkin", CallTarget.Others, 3);
            var calls = guestWorld.Scenes.Active.Find("level")!.GetComponent<CallLog>()!.Calls;
            Until(() => calls.Contains("skin 3"), hostWorld, guestWorld);
        }

        stop.Cancel();
        Assert.True(loop.Join(TimeSpan.FromSeconds(10)), "The loop did not end after being cancelled.");
    }

    private static void Until(Func<bool> condition, params World[] worlds)
    {
        for (var frame = 0; frame < 1000 && !condition(); frame++)
        {
            foreach (var world in worlds)
            {
                world.Step(1f / 60);
            }

            Thread.Sleep(1);
        }

        Assert.True(condition(), "The clients did not get there through the server's own loop.");
    }
}
