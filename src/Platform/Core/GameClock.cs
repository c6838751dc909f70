namespace Sectorfall.Platform.Core;

/// <summary>
/// The World's clock. Game time follows <see cref="TimeScale"/> (0 pauses it); real time does not.
/// The World advances it once per frame from the real frame time it is given, so a test drives it exactly.
/// All values are in seconds.
/// </summary>
public sealed class GameClock
{
    /// <summary>The longest frame the game simulates; a longer stall is treated as this long, so physics cannot spiral.</summary>
    public const float MaximumFrameTime = 1f / 3f;

    private float timeScale = 1f;
    private double gameTime;
    private double unscaledTime;
    private double realTime;
    private double fixedTime;

    /// <summary>The length of one physics step: 0.02 s.</summary>
    public float FixedDeltaTime { get; } = 0.02f;

    /// <summary>Multiplies game time; never negative. 0 freezes game time, waits in game seconds and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled time of this frame; inside physics-step callbacks, the scaled step length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of this frame, whatever callback reads it.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real time of this frame (clamped to <see cref="MaximumFrameTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the World started (scaled).</summary>
    public float GameTime => (float)gameTime;

    /// <summary>Game time at the start of the current physics step.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>Unscaled frame time summed since start (stops growing only when frames stop).</summary>
    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Real seconds since the World started, unclamped and unscaled.</summary>
    public float RealTimeSinceStartup => (float)realTime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics-step callbacks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal double PreciseGameTime => gameTime;

    internal double PreciseRealTime => realTime;

    internal void BeginFrame(float realDeltaSeconds)
    {
        var real = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f ? realDeltaSeconds : 0f;
        FrameCount++;
        realTime += real;
        UnscaledDeltaTime = MathF.Min(real, MaximumFrameTime);
        unscaledTime += UnscaledDeltaTime;
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        gameTime += FrameDeltaTime;
    }

    internal void AdvanceFixedTime() => fixedTime += FixedDeltaTime;
}
