using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Server;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// A remote call through the room server's shipped loop between two wire-level clients, bare LiteNetLib endpoints
/// that speak the room protocol: one calls Ping on the scene's view, the other answers each Ping with a Pong. The
/// clients are polled exactly as the yardstick's are, so the difference is the server's.
/// </summary>
internal sealed class WireCallPath : IRoundTripPath
{
    private readonly RoomServer server;
    private readonly ShippedLoop loop;
    private readonly ClientPair clients;

    public WireCallPath(RoomServerOptions options)
    {
        server = new RoomServer(options, new Platform.Core.Log());
        server.Start();
        loop = new ShippedLoop(server);
        clients = new ClientPair(server.Port, Pong, RoomHub.Introduction(options.GameVersion));
        var (a, b) = (clients.Caller, clients.Answerer);
        a.Send(WireWriter.Message(MessageKind.CreateRoom).Text("calls").Byte(2).Bool(true).Bool(true).UShort(0).UShort(0).ToArray());
        clients.Until(() => a.Received > 0);
        var joined = a.Received;
        b.Send(WireWriter.Message(MessageKind.JoinRoom).Text("calls").ToArray());
        clients.Until(() => b.Received > 0 && a.Received > joined);
    }

    public double RoundTrip(int number) => clients.RoundTrip(Call(nameof(PingPong.Ping), number), number);

    public void Dispose()
    {
        clients.Dispose();
        loop.Dispose();
        server.Dispose();
    }

    private static byte[] Call(string name, int number) =>
        WireWriter.Message(MessageKind.Call).Int(1).Text(name).Byte((byte)CallTarget.Others).Bool(false).UShort(1).Value(number).ToArray();

    /// <summary>A relayed call is answered with a Pong carrying its number (the last four bytes); anything else is not.</summary>
    private static byte[]? Pong(byte[] message) =>
        message.Length > 5 && message[1] == (byte)MessageKind.Called ? Call(nameof(PingPong.Pong), BitConverter.ToInt32(message, message.Length - 4)) : null;
}
