using System.Diagnostics;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// Two bare LiteNetLib clients of one server, polled in turn on the calling thread: the caller, and the answerer,
/// which answers what it gets with <c>answer</c>. Both the yardstick's path and the wire-level remote call use it, so
/// their clients are polled exactly alike.
/// </summary>
internal sealed class ClientPair : IDisposable
{
    public ClientPair(int port, Func<byte[], byte[]?> answer, byte[]? introduction = null)
    {
        Answerer = new BarePeer(answer: answer);
        Caller.Connect(port, introduction);
        Answerer.Connect(port, introduction);
        Until(() => Caller.IsConnected && Answerer.IsConnected);
    }

    public BarePeer Caller { get; } = new();

    public BarePeer Answerer { get; }

    /// <summary>Milliseconds from the caller sending <paramref name="message"/> until a message ending with <paramref name="number"/> is back.</summary>
    public double RoundTrip(byte[] message, int number)
    {
        var start = Stopwatch.GetTimestamp();
        Caller.Send(message);
        Until(() => Caller.LastReceived == number);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Polls both clients until <paramref name="condition"/> holds.</summary>
    public void Until(Func<bool> condition) => RoomBench.SpinUntil(condition, () =>
    {
        Answerer.Poll();
        Caller.Poll();
    });

    public void Dispose()
    {
        Caller.Dispose();
        Answerer.Dispose();
    }
}
