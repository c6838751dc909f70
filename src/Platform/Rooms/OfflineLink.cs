/*
 * Passes each request straight to an in-process hub by method call and copies the hub's replies to
 * the room service, so no transport is involved; Poll gives the hub its tick.
 */
using System.Buffers;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Platform.Rooms;

/// <summary>Offline rooms: the room hub runs in the game itself with the local client as its only client.</summary>
internal sealed class OfflineLink : IRoomLink, IHubOutput
{
    private const int LocalClient = 1;
    private static readonly RoomHubLimits Unlimited = new() { MessagesPerSecond = int.MaxValue, MessageBurst = int.MaxValue };

    private readonly RoomService service;
    private readonly RoomHub hub;

    public OfflineLink(RoomService service, string gameVersion, World world)
    {
        // Set before the hub exists, because the hub's output calls, Send and Drop, use it.
        this.service = service;
        hub = new RoomHub(gameVersion, this, world.Log, () => world.Time.RealTimeSinceStartup, Unlimited);
        hub.Connected(LocalClient);
    }

    public bool IsOffline => true;

    public void Send(ReadOnlySpan<byte> message, bool reliable) => hub.Received(LocalClient, message);

    public void Poll() => hub.Tick();

    public (long Sent, long Received) WireBytes => (0, 0);

    /// <summary>
    /// Empty because Send has already handed each message to the hub.
    /// </summary>
    public void Flush()
    {
    }

    void IHubOutput.Send(int clientId, ReadOnlySpan<byte> message, bool reliable)
    {
        // The span is valid only during this call, hence the copy; a rented array may be longer
        // than the message, so its length goes along.
        var copy = ArrayPool<byte>.Shared.Rent(message.Length);
        message.CopyTo(copy);
        service.Arrive(copy, message.Length, pooled: true);
    }

    void IHubOutput.Drop(int clientId, string reason) => service.Lost(reason);

    public void Dispose() => hub.Disconnected(LocalClient);
}
