using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// A room server inside the game's own process, for a player who hosts a co-op session: it runs on a thread of its
/// own (it never touches the game's World) until disposed.
/// </summary>
public sealed class HostedRoomServer : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly RoomServer server;
    private readonly Thread thread;

    /// <summary>Opens the socket and starts serving; throws when the address or port cannot be used.</summary>
    public HostedRoomServer(RoomServerOptions options, Log log)
    {
        server = new RoomServer(options, log);
        server.Start();
        thread = new Thread(() => server.Run(stop.Token)) { IsBackground = true, Name = "Hosted room server" };
        thread.Start();
    }

    public int Port => server.Port;

    public void Dispose()
    {
        stop.Cancel();
        thread.Join();
        server.Dispose();
        stop.Dispose();
    }
}
