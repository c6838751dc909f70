using System.Diagnostics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// Our path: a remote call from one client World to another through a room server, answered by a call back, the
/// server run by its shipped loop; the Worlds step whole frames as a game does.
/// </summary>
internal sealed class RoomCallPath : IRoundTripPath
{
    private const float Frame = 1f / 60f;

    private readonly RoomServer server;
    private readonly ShippedLoop serverThread;
    private readonly List<(World World, RoomService Rooms)> clients;
    private readonly NetView view;
    private readonly PingPong pong;

    public RoomCallPath(RoomServerOptions options)
    {
        server = new RoomServer(options, new Log());
        server.Start();
        serverThread = new ShippedLoop(server);
        clients = RoomBench.Room(server.Port, 2);
        var level = clients[0].World.Scenes.Active.Find("level")!;
        view = level.GetComponent<NetView>()!;
        pong = level.GetComponent<PingPong>()!;
    }

    public double RoundTrip(int number)
    {
        var (a, b) = (clients[0].World, clients[1].World);
        var start = Stopwatch.GetTimestamp();
        view.Call(nameof(PingPong.Ping), CallTarget.Others, number);
        a.Step(Frame);
        RoomBench.SpinUntil(() => pong.LastPong == number, () =>
        {
            b.Step(Frame);
            a.Step(Frame);
        });
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        RoomBench.Dispose(clients);
        serverThread.Dispose();
        server.Dispose();
    }
}
