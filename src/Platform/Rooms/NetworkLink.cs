using System.Buffers;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using LiteNetLib;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// Online rooms: one LiteNetLib connection to the room server in the transport's manual mode, so that receiving
/// (<see cref="Poll"/>) and sending (<see cref="Flush"/>) both happen on the main thread. With the transport's own
/// thread, a reliable message sent from the main thread was now and then never sent until the next one followed.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The transport's resend and ping timers run on the machine's clock, not on game time.")]
internal sealed class NetworkLink : IRoomLink
{
    private static readonly Dictionary<DisconnectReason, string> Reasons = new()
    {
        [DisconnectReason.ConnectionFailed] = "The room server could not be reached.",
        [DisconnectReason.Timeout] = "The room server stopped answering.",
        [DisconnectReason.RemoteConnectionClose] = "The room server closed the connection.",
        [DisconnectReason.ConnectionRejected] = "Refused by the room server.",
        [DisconnectReason.NetworkUnreachable] = "The network is unreachable.",
        [DisconnectReason.HostUnreachable] = "The room server's host is unreachable.",
    };

    private readonly NetManager manager;
    private NetPeer? server;
    private long lastUpdate;

    public NetworkLink(RoomService service, string host, int port, byte[] introduction)
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += peer =>
        {
            server = peer;
            service.Reached();
        };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            server = null;
            service.Lost(Reason(info));
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            // Into a pooled buffer, handed back once the message has been applied.
            var length = reader.AvailableBytes;
            var message = ArrayPool<byte>.Shared.Rent(length);
            reader.GetRemainingBytesSpan().CopyTo(message);
            reader.Recycle();
            service.Arrive(message, length, pooled: true);
        };
        manager = new NetManager(listener) { DisconnectTimeout = 5000, IPv6Enabled = false, EnableStatistics = true };
        manager.StartInManualMode(0);
        lastUpdate = Stopwatch.GetTimestamp();
        manager.Connect(host, port, LiteNetLib.Utils.NetDataWriter.FromBytes(introduction, copy: true));
    }

    public bool IsOffline => false;

    public void Send(ReadOnlySpan<byte> message, bool reliable) =>
        server?.Send(message, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);

    public void Poll() => manager.PollEvents();

    public (long Sent, long Received) WireBytes => (manager.Statistics.BytesSent, manager.Statistics.BytesReceived);

    public void Flush()
    {
        var now = Stopwatch.GetTimestamp();
        manager.ManualUpdate((float)Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds);
        lastUpdate = now;
    }

    public void Dispose() => manager.Stop(sendDisconnectMessages: true);

    /// <summary>A refusal carries the server's reason; anything else is named by the transport.</summary>
    private static string Reason(DisconnectInfo info)
    {
        if (info.Reason is DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose && info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            try
            {
                return new WireReader(data.GetRemainingBytes()).Text();
            }
            catch (WireFormatException)
            {
                return "Refused by the server.";
            }
        }

        return Reasons.TryGetValue(info.Reason, out var text) ? text : info.Reason.ToString();
    }
}
