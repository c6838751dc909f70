using System.Runtime.InteropServices;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// The processor time the calling thread has used, in milliseconds (Linux's per-thread clock, nanosecond resolution):
/// unlike the wall clock it does not count the time the thread waited for a processor on a busy machine.
/// </summary>
internal static partial class ThreadClock
{
    private const int ProcessCpuTimeClock = 2;
    private const int ThreadCpuTimeClock = 3;

    public static bool Available { get; } = OperatingSystem.IsLinux();

    public static double Milliseconds() => Read(ThreadCpuTimeClock);

    /// <summary>The processor time all the process's threads have used (the drawing driver's included), in milliseconds.</summary>
    public static double ProcessMilliseconds() => Read(ProcessCpuTimeClock);

    private static double Read(int clock)
    {
        if (!Available || clock_gettime(clock, out var time) != 0)
        {
            return double.NaN;
        }

        return (time.Seconds * 1000.0) + (time.Nanoseconds / 1e6);
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
