/*
 * Talks to the room server through LiteNetLib directly, without a World or a room service, so a
 * test chooses the bytes of each message. The constructor only starts connecting; Poll must run
 * until IsConnected before Send may be used. Poll raises the events that set the peer and fill
 * Received, and both Poll and Send call Update to move the sockets.
 */
using System.Diagnostics;
using LiteNetLib;
using LiteNetLib.Utils;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>A bare connection that sends whatever bytes a test gives it: the hostile client.</summary>
public sealed class RawClient : IDisposable
{
    private readonly NetManager manager;
    private NetPeer? peer;
    private bool vanished;
    private long lastUpdate = Stopwatch.GetTimestamp();

    public RawClient(int port, string gameVersion = "1.5")
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += p => peer = p;
        listener.PeerDisconnectedEvent += (_, _) =>
        {
            peer = null;
            WasDropped = true;
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            // The bytes are copied out before Recycle, which hands the reader back for reuse.
            Received.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        manager = new NetManager(listener) { IPv6Enabled = false };
        manager.StartInManualMode(0);
        manager.Connect("127.0.0.1", port, NetDataWriter.FromBytes(RoomHub.Introduction(gameVersion), copy: true));
    }

    public bool IsConnected => peer is not null;

    public bool WasDropped { get; private set; }

    public List<byte[]> Received { get; } = [];

    public void Send(byte[] message)
    {
        peer!.Send(message, DeliveryMethod.ReliableOrdered);
        // Pushes the message out now instead of at the next Poll.
        Update();
    }

    /// <summary>Receives and sends on the test's thread, as the room service does.</summary>
    public void Poll()
    {
        if (!vanished)
        {
            manager.PollEvents();
            Update();
        }
    }

    /// <summary>Goes silent without saying goodbye, as a crashed game would.</summary>
    public void Vanish()
    {
        // Keeps Poll away from the stopped manager.
        vanished = true;
        manager.Stop(sendDisconnectMessages: false);
    }

    public void Dispose() => manager.Stop();

    private void Update()
    {
        var now = Stopwatch.GetTimestamp();
        // Manual mode has no thread of its own, so LiteNetLib's timers advance by the real
        // milliseconds passed in here, not by the rig's frames.
        manager.ManualUpdate((float)Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds);
        lastUpdate = now;
    }
}
