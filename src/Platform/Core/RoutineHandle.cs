namespace Sectorfall.Platform.Core;

/// <summary>A running timed routine: ask whether it still runs, or stop it.</summary>
public sealed class RoutineHandle
{
    private readonly RoutineScheduler? scheduler;
    private List<RoutineHandle>? waiters;
    private string? name;

    internal RoutineHandle(RoutineScheduler? scheduler, Component? owner, IEnumerator<Wait>? body)
    {
        this.scheduler = scheduler;
        Owner = owner;
        Body = body;
        IsRunning = body is not null;
    }

    public bool IsRunning { get; private set; }

    /// <summary>The name of the routine's method, for log lines (made when asked: starting a routine allocates no text).</summary>
    public string Name => name ??= Body is null ? "(none)" : RoutineName(Body.GetType());

    internal Component? Owner { get; }

    internal IEnumerator<Wait>? Body { get; }

    internal bool IsMoving { get; set; }

    /// <summary>Game or real time at which a timed wait ends.</summary>
    internal double ResumeAt { get; set; }

    /// <summary>The frame in which the routine last began to wait; frame waits never end in that same frame.</summary>
    internal long QueuedFrame { get; set; }

    /// <summary>Stops the routine; it never runs again. Safe to call from inside the routine itself.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        if (!IsMoving)
        {
            scheduler?.Finish(this);
        }
    }

    internal void MarkFinished() => IsRunning = false;

    internal void AddWaiter(RoutineHandle waiter) => (waiters ??= []).Add(waiter);

    internal List<RoutineHandle>? TakeWaiters()
    {
        var taken = waiters;
        waiters = null;
        return taken;
    }

    // Iterator classes are named "<Method>d__N" by the compiler.
    private static string RoutineName(Type type)
    {
        var name = type.Name;
        var close = name.IndexOf('>', StringComparison.Ordinal);
        return name.StartsWith('<') && close > 1 ? name[1..close] : name;
    }
}
