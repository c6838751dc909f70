using System.Diagnostics;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// The yardstick's path: two bare LiteNetLib clients, one echoing, through a bare relay run in the given arrangement;
/// the clients are polled on the calling thread as the room server's wire-level clients are.
/// </summary>
internal sealed class BareRelayPath : IRoundTripPath
{
    private readonly IDisposable relay;
    private readonly BarePeer a = new();
    private readonly BarePeer b = new(answer: echo => echo);

    public BareRelayPath(RelayArrangement arrangement)
    {
        int port;
        if (arrangement == RelayArrangement.TransportThreads)
        {
            var threaded = new ThreadedRelay();
            (relay, port) = (threaded, threaded.Port);
        }
        else
        {
            var peer = new BarePeer(relay: true);
            peer.Listen();
            IDisposable loop = arrangement == RelayArrangement.ShippedLoop ? new ShippedLoop(peer) : new PollingThread(() => peer.Poll());
            (relay, port) = (new Stopping(loop, peer), peer.Port);
        }

        a.Connect(port);
        b.Connect(port);
        RoomBench.SpinUntil(() => a.IsConnected && b.IsConnected, PollClients);
    }

    public double RoundTrip(int number)
    {
        var start = Stopwatch.GetTimestamp();
        a.Send(BitConverter.GetBytes(number));
        RoomBench.SpinUntil(() => a.LastReceived == number, PollClients);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
        relay.Dispose();
    }

    private void PollClients()
    {
        b.Poll();
        a.Poll();
    }

    /// <summary>Stops a relay's loop, then the relay.</summary>
    private sealed class Stopping(IDisposable loop, IDisposable peer) : IDisposable
    {
        public void Dispose()
        {
            loop.Dispose();
            peer.Dispose();
        }
    }
}
