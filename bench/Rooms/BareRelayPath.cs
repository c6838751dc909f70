namespace Sectorfall.Bench.Rooms;

/// <summary>
/// The yardstick's path: two bare LiteNetLib clients, one echoing, through a bare relay run in the given arrangement;
/// the clients are polled on the calling thread as the room server's wire-level clients are.
/// </summary>
internal sealed class BareRelayPath : IRoundTripPath
{
    private readonly IDisposable relay;
    private readonly ClientPair clients;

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

        clients = new ClientPair(port, answer: echo => echo);
    }

    public double RoundTrip(int number) => clients.RoundTrip(BitConverter.GetBytes(number), number);

    public void Dispose()
    {
        clients.Dispose();
        relay.Dispose();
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
