using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// A loop run until cancelled on a thread of its own until disposed: a room server's shipped loop
/// (<see cref="RoomServer.Run"/>), as the server command runs it, or a bare relay driven by the same
/// <see cref="ArrivalLoop"/>; it keeps the processor time the loop's thread used and the bytes it allocated.
/// </summary>
internal sealed class ShippedLoop : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;

    public ShippedLoop(RoomServer server)
        : this(server.Run)
    {
    }

    /// <summary>A bare relay on the loop the room server ships with.</summary>
    public ShippedLoop(BarePeer relay)
        : this(new ArrivalLoop(relay.Manager, new Log()).Run, relay.Poll)
    {
    }

    private ShippedLoop(Action<Func<bool>, CancellationToken> loop, Func<bool> round)
        : this(cancel => loop(round, cancel))
    {
    }

    private ShippedLoop(Action<CancellationToken> run)
    {
        thread = new Thread(() =>
        {
            var start = ThreadCpu();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            run(stop.Token);
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            ProcessorTime = ThreadCpu() - start;
        }) { IsBackground = true };
        thread.Start();
    }

    /// <summary>The loop thread's processor time, known once disposed.</summary>
    public TimeSpan ProcessorTime { get; private set; }

    /// <summary>The bytes the loop's thread allocated while it ran, known once disposed.</summary>
    public long AllocatedBytes { get; private set; }

    public void Dispose()
    {
        stop.Cancel();
        thread.Join();
        stop.Dispose();
    }

    /// <summary>The calling thread's processor time so far, from Linux's per-thread statistics (in 10 ms ticks).</summary>
    private static TimeSpan ThreadCpu()
    {
        // User and system time are the 12th and 13th fields after the command's closing parenthesis.
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
        return TimeSpan.FromMilliseconds(ticks * 10);
    }
}
