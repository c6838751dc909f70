using System.Net;
using LiteNetLib;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// A bare relay on the transport's own threads: its receive thread raises every event at once and queues it for one
/// loop thread, woken by a wait handle, which forwards each packet to the other peers and asks the transport's
/// update thread to send. The other way to keep all of a server's work on one thread without a timer, for reference.
/// </summary>
internal sealed class ThreadedRelay : IDisposable
{
    private readonly NetManager manager;
    private readonly List<NetPeer> peers = [];
    private readonly Queue<(NetPeer From, NetPacketReader Reader)> inbox = new();
    private readonly Lock gate = new();
    private readonly AutoResetEvent arrived = new(false);
    private readonly Thread thread;
    private volatile bool stop;

    public ThreadedRelay()
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => request.Accept();
        listener.PeerConnectedEvent += peer =>
        {
            lock (gate)
            {
                peers.Add(peer);
            }
        };
        listener.NetworkReceiveEvent += (from, reader, _, _) =>
        {
            lock (gate)
            {
                inbox.Enqueue((from, reader));
            }

            arrived.Set();
        };
        manager = new NetManager(listener) { IPv6Enabled = false, UnsyncedEvents = true, AutoRecycle = false, UpdateTime = 5 };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        thread = new Thread(Loop) { IsBackground = true };
        thread.Start();
    }

    public int Port => manager.LocalPort;

    public void Dispose()
    {
        stop = true;
        arrived.Set();
        thread.Join();
        manager.Stop();
        arrived.Dispose();
    }

    private void Loop()
    {
        while (!stop)
        {
            arrived.WaitOne(5);
            var forwarded = false;
            while (Next() is var (from, reader))
            {
                var data = reader.GetRemainingBytesSpan();
                foreach (var peer in peers)
                {
                    if (peer != from)
                    {
                        peer.Send(data, DeliveryMethod.ReliableOrdered);
                    }
                }

                reader.Recycle();
                forwarded = true;
            }

            if (forwarded)
            {
                manager.TriggerUpdate();
            }
        }
    }

    private (NetPeer From, NetPacketReader Reader)? Next()
    {
        lock (gate)
        {
            return inbox.TryDequeue(out var next) ? next : null;
        }
    }
}
