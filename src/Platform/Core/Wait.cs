namespace Sectorfall.Platform.Core;

/// <summary>
/// What a timed routine yields. <c>yield return default;</c> waits for the next frame. Game seconds stretch with the
/// time scale (and never pass at 0); real seconds do not.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float duration, RoutineHandle? routine)
    {
        Kind = kind;
        Duration = duration;
        Routine = routine;
    }

    public WaitKind Kind { get; }

    /// <summary>Seconds, for the two timed kinds.</summary>
    public float Duration { get; }

    /// <summary>The routine waited for, for <see cref="WaitKind.Routine"/>.</summary>
    public RoutineHandle? Routine { get; }

    public static Wait NextFrame => default;

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);

    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0f, null);

    /// <summary>Waits game seconds (scaled by the time scale).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Waits real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Waits until another routine has finished or been stopped.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, 0f, routine);
}
