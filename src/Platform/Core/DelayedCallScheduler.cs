/*
 * Schedule adds calls to an unsorted list with a due time on the game clock, and RunDue scans that
 * list and runs those that are due. Cancelling only sets a flag, which queries and the scan skip;
 * RunDue removes flagged entries once its loop is over, so indices stay valid while operations
 * schedule or cancel calls.
 */
namespace Sectorfall.Platform.Core;

/// <summary>Calls components' own operations after delays in game seconds. Main thread only.</summary>
internal sealed class DelayedCallScheduler
{
    // A repeat shorter than this would run many times a frame; it is treated as once per frame.
    private const float ShortestRepeat = 0.001f;

    private readonly GameClock clock;
    private readonly Log log;
    private readonly List<DelayedCall> calls = [];
    private bool running;

    public DelayedCallScheduler(GameClock clock, Log log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int PendingCount => calls.Count(c => !c.IsCancelled);

    public void Schedule(Component owner, Action operation, float delaySeconds, float repeatSeconds)
    {
        ArgumentNullException.ThrowIfNull(operation);
        // Cancelling and fault reports go by owner, so the delegate must be bound to it; a static
        // method or a lambda that captures locals has another target and is refused.
        if (operation.Target != owner)
        {
            throw new ArgumentException($"A delayed call runs one of {owner.GetType().Name}'s own operations.", nameof(operation));
        }

        // A negative, NaN or infinite delay becomes 0, which makes the call due at the next
        // RunDue.
        var delay = float.IsFinite(delaySeconds) ? MathF.Max(0f, delaySeconds) : 0f;
        var repeat = repeatSeconds > 0f ? MathF.Max(ShortestRepeat, repeatSeconds) : 0f;
        calls.Add(new DelayedCall(owner, operation, clock.PreciseGameTime + delay, repeat));
    }

    public void Cancel(Component owner, Action operation)
    {
        foreach (var call in calls)
        {
            if (call.Matches(owner, operation))
            {
                call.IsCancelled = true;
            }
        }
    }

    public void CancelAll(Component owner)
    {
        foreach (var call in calls)
        {
            if (call.Owner == owner)
            {
                call.IsCancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, Action operation) => calls.Exists(c => c.Matches(owner, operation));

    public bool IsAnyPending(Component owner) => calls.Exists(c => !c.IsCancelled && c.Owner == owner);

    /// <summary>Runs the calls that are due, each once per frame at most; calls scheduled meanwhile wait for the next frame.</summary>
    public void RunDue()
    {
        // An operation that reaches RunDue again returns here, leaving the outer loop to finish.
        if (running)
        {
            return;
        }

        running = true;
        var now = clock.PreciseGameTime;
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = calls[i];
            if (call.IsCancelled || call.DueAt > now)
            {
                continue;
            }

            if (call.RepeatSeconds > 0f)
            {
                // Set before the call, so the operation can cancel its own repeat. Missed repeats
                // are not made up: due at 1.0 with repeat 0.5 and now 3.2 gives max(1.5, 3.2) =
                // 3.2, one call this frame and the next in the following one.
                call.DueAt = Math.Max(call.DueAt + call.RepeatSeconds, now);
            }
            else
            {
                // Already spent while it runs, so IsPending is false inside the operation unless
                // it schedules itself again, which adds a new entry.
                call.IsCancelled = true;
            }

            try
            {
                call.Operation();
            }
            catch (Exception exception)
            {
                // A throwing operation is logged under its owner and the remaining due calls still
                // run; a repeating one stays scheduled.
                log.Fault(exception, call.Owner.Where(call.Operation.Method.Name));
            }
        }

        calls.RemoveAll(static c => c.IsCancelled);
        running = false;
    }
}
