using System.Diagnostics;
using LiteNetLib;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// A LiteNetLib endpoint with nothing of ours on top, in the same manual mode as the room service: as a relay it
/// forwards every packet to its other peers; as a client it can answer what it gets (each message ends with a number), and counts it. Sends go out at
/// once, as the room service flushes at the end of every frame.
/// </summary>
internal sealed class BarePeer : IDisposable
{
    private readonly NetManager manager;
    private readonly List<NetPeer> peers = [];
    private long lastUpdate = Stopwatch.GetTimestamp();

    /// <param name="relay">Forwards every packet to its other peers.</param>
    /// <param name="answer">What to send back for a message received, if anything.</param>
    public BarePeer(bool relay = false, Func<byte[], byte[]?>? answer = null)
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => request.Accept();
        listener.PeerConnectedEvent += peers.Add;
        listener.NetworkReceiveEvent += (from, reader, _, method) =>
        {
            var data = reader.GetRemainingBytes();
            reader.Recycle();
            Received++;
            LastReceived = data.Length >= 4 ? BitConverter.ToInt32(data, data.Length - 4) : LastReceived;
            if (relay)
            {
                foreach (var peer in peers.Where(p => p != from))
                {
                    peer.Send(data, method);
                }
            }
            else if (answer?.Invoke(data) is { } reply)
            {
                from.Send(reply, method);
            }
        };
        manager = new NetManager(listener) { IPv6Enabled = false };
    }

    public LiteNetManager Manager => manager;

    public int Port => manager.LocalPort;

    public long Received { get; private set; }

    /// <summary>The number (the last four bytes) of the last message received.</summary>
    public int LastReceived { get; private set; } = -1;

    public bool IsConnected => peers.Count > 0;

    public void Listen() => manager.StartInManualMode(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Any, 0);

    public void Connect(int port, byte[]? introduction = null)
    {
        manager.StartInManualMode(0);
        manager.Connect("127.0.0.1", port, LiteNetLib.Utils.NetDataWriter.FromBytes(introduction ?? [], copy: true));
    }

    public void Send(byte[] data)
    {
        peers[0].Send(data, DeliveryMethod.ReliableOrdered);
        Update();
    }

    /// <summary>Receives, handles and sends, on the calling thread; true when something arrived.</summary>
    public bool Poll()
    {
        var before = Received;
        manager.PollEvents();
        Update();
        return Received != before;
    }

    public void Dispose() => manager.Stop();

    private void Update()
    {
        var now = Stopwatch.GetTimestamp();
        manager.ManualUpdate((float)Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds);
        lastUpdate = now;
    }
}
