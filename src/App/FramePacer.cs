using System.Diagnostics;

namespace Sectorfall.App;

/// <summary>
/// Holds the loop to a frame rate by the wall clock. Buffer swaps do not wait for the display
/// (there is no vsync on a virtual screen), so the loop waits here instead.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate used when none or a non-positive one is set.</summary>
    public const int DefaultFramesPerSecond = 60;

    // Sleeping is coarse; the last stretch before a deadline is spun.
    private static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(1.5);

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan deadline;
    private TimeSpan lastFrame;

    /// <summary>
    /// Waits until the next frame is due and returns the real seconds since the previous call
    /// (since construction for the first). A loop that fell more than a frame behind starts a fresh
    /// schedule instead of racing through frames to catch up.
    /// </summary>
    /// <param name="framesPerSecond">Target rate for this frame; zero or less means <see cref="DefaultFramesPerSecond"/>.</param>
    public float WaitForNextFrame(int framesPerSecond)
    {
        var period = TimeSpan.FromSeconds(1.0 / (framesPerSecond > 0 ? framesPerSecond : DefaultFramesPerSecond));
        var now = clock.Elapsed;
        if (now + SpinMargin < deadline)
        {
            Thread.Sleep(deadline - now - SpinMargin);
        }

        while (clock.Elapsed < deadline)
        {
            Thread.SpinWait(64);
        }

        now = clock.Elapsed;
        deadline = now - deadline > period ? now + period : deadline + period;
        return SinceLastFrame(now);
    }

    /// <summary>Returns the real seconds since the previous call without waiting, for a loop that goes as fast as it can.</summary>
    public float Lap() => SinceLastFrame(clock.Elapsed);

    private float SinceLastFrame(TimeSpan now)
    {
        var delta = now - lastFrame;
        lastFrame = now;
        return (float)delta.TotalSeconds;
    }
}
