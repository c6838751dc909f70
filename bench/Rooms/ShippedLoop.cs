using Sectorfall.Platform.Rooms.Server;

namespace Sectorfall.Bench.Rooms;

/// <summary>
/// A room server's shipped loop (<see cref="RoomServer.Run"/>) on a thread of its own until disposed, as the server
/// command runs it; it keeps the processor time the loop's thread used.
/// </summary>
internal sealed class ShippedLoop : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;

    public ShippedLoop(RoomServer server)
    {
        thread = new Thread(() =>
        {
            var start = ThreadCpu();
            server.Run(stop.Token);
            ProcessorTime = ThreadCpu() - start;
        }) { IsBackground = true };
        thread.Start();
    }

    /// <summary>The loop thread's processor time, known once disposed.</summary>
    public TimeSpan ProcessorTime { get; private set; }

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
