using System.Diagnostics;

namespace Sectorfall.Bench.Rooms;

/// <summary>The yardstick's path: two bare LiteNetLib clients, one echoing, through a bare relay polled in a tight loop.</summary>
internal sealed class BareRelayPath : IDisposable
{
    private readonly BarePeer relay = new(relay: true, echo: false);
    private readonly PollingThread relayThread;
    private readonly BarePeer a = new(relay: false, echo: false);
    private readonly BarePeer b = new(relay: false, echo: true);

    public BareRelayPath()
    {
        relay.Listen();
        relayThread = new PollingThread(relay.Poll);
        a.Connect(relay.Port);
        b.Connect(relay.Port);
        RoomBench.SpinUntil(() => a.IsConnected && b.IsConnected, () =>
        {
            a.Poll();
            b.Poll();
        });
    }

    /// <summary>Milliseconds from sending <paramref name="number"/> until its echo is back.</summary>
    public double RoundTrip(int number)
    {
        var start = Stopwatch.GetTimestamp();
        a.Send(BitConverter.GetBytes(number));
        RoomBench.SpinUntil(() => a.LastReceived == number, () =>
        {
            b.Poll();
            a.Poll();
        });
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
        relayThread.Dispose();
        relay.Dispose();
    }
}
