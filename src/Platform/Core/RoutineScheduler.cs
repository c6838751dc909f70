/*
 * Drives iterator bodies that yield Wait values. Start runs a body at once up to its first wait;
 * Enqueue then files the handle in the queue for that kind of wait, or on another routine's waiter
 * list, and the matching Run method or that routine's end passes it back to Advance. A body that
 * ends, throws or is stopped goes through Finish, which disposes it and resumes its waiters.
 * Stopped handles stay in their queue until it is next drained, and are dropped there.
 */
namespace Sectorfall.Platform.Core;

/// <summary>Runs the World's timed routines at the moments they wait for. Main thread only.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameClock clock;
    private readonly Log log;
    private readonly FrameProfile profile;
    private readonly RoutineQueue nextFrame = new();
    private readonly RoutineQueue gameSeconds = new();
    private readonly RoutineQueue realSeconds = new();
    private readonly RoutineQueue endOfFrame = new();
    private readonly RoutineQueue physicsStep = new();

    public RoutineScheduler(GameClock clock, Log log, FrameProfile profile)
    {
        this.clock = clock;
        this.log = log;
        this.profile = profile;
    }

    /// <summary>Routines currently running, for diagnostics and tests.</summary>
    public int RunningCount { get; private set; }

    /// <summary>
    /// The body's first part runs inside this call, so the returned handle may already be finished.
    /// </summary>
    public RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.Entity.IsLive)
        {
            log.Warning($"Routine {new RoutineHandle(null, owner, body).Name} was not started: '{owner.Entity.Path}' is inactive.");
            body.Dispose();
            return new RoutineHandle(null, owner, null);
        }

        var routine = new RoutineHandle(this, owner, body);
        // Registered before the first step, so a StopAll made from inside the body finds it.
        owner.AddRoutine(routine);
        RunningCount++;
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        var routines = owner.Routines;
        if (routines is null)
        {
            return;
        }

        // Stopping a routine can remove it from the owner's list through Finish, so the loop walks
        // a copy.
        foreach (var routine in routines.ToArray())
        {
            routine.Stop();
        }
    }

    /// <summary>Resumes routines waiting for this frame, and timed waits that have ended.</summary>
    public void RunFrame()
    {
        // Take all three queues first, so a routine moved from one kind of wait to another resumes next frame.
        var frameDue = nextFrame.BeginDrain();
        var gameDue = gameSeconds.BeginDrain();
        var realDue = realSeconds.BeginDrain();
        // Frame waits carry a ResumeAt of negative infinity, so only the QueuedFrame test can hold
        // them back.
        Resume(frameDue, nextFrame, double.NegativeInfinity);
        Resume(gameDue, gameSeconds, clock.PreciseGameTime);
        Resume(realDue, realSeconds, clock.PreciseRealTime);
        nextFrame.EndDrain();
        gameSeconds.EndDrain();
        realSeconds.EndDrain();
    }

    public void RunEndOfFrame() => Drain(endOfFrame);

    public void RunPhysicsStep() => Drain(physicsStep);

    /// <summary>
    /// Also called by RoutineHandle.Stop for a routine between steps. Marking it finished first
    /// makes a Stop from the body's own finally blocks return at once.
    /// </summary>
    internal void Finish(RoutineHandle routine)
    {
        routine.MarkFinished();
        if (routine.Owner is { } owner && owner.RemoveRoutine(routine))
        {
            RunningCount--;
        }

        try
        {
            routine.Body?.Dispose();
        }
        catch (Exception exception)
        {
            log.Fault(exception, routine.Owner?.Where(routine.Name) ?? routine.Name);
        }

        // Waiters move on inside this call, whether the routine ended, threw or was stopped.
        if (routine.TakeWaiters() is { } waiters)
        {
            foreach (var waiter in waiters)
            {
                Advance(waiter);
            }
        }
    }

    private void Advance(RoutineHandle routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        var body = routine.Body!;
        bool more;
        // While this is set, Stop only clears IsRunning: the body is still executing, so Finish is
        // left until MoveNext has returned.
        routine.IsMoving = true;
        var start = profile.BeginPart();
        try
        {
            more = body.MoveNext();
        }
        catch (Exception exception)
        {
            log.Fault(exception, routine.Owner!.Where(routine.Name));
            more = false;
        }
        finally
        {
            routine.IsMoving = false;
        }

        profile.EndPart(routine.Owner!.GetType(), routine.Name, start);

        if (!more || !routine.IsRunning)
        {
            Finish(routine);
            return;
        }

        Enqueue(routine, body.Current);
    }

    private void Enqueue(RoutineHandle routine, Wait wait)
    {
        routine.QueuedFrame = clock.FrameCount;
        switch (wait.Kind)
        {
            case WaitKind.GameSeconds:
                // A wait of 2.5 begun at game time 10 ends in the first later frame whose game
                // time is at least 12.5.
                routine.ResumeAt = clock.PreciseGameTime + wait.Duration;
                gameSeconds.Add(routine);
                break;
            case WaitKind.RealSeconds:
                routine.ResumeAt = clock.PreciseRealTime + wait.Duration;
                realSeconds.Add(routine);
                break;
            case WaitKind.EndOfFrame:
                endOfFrame.Add(routine);
                break;
            case WaitKind.PhysicsStep:
                physicsStep.Add(routine);
                break;
            // Waiting on itself would never end, and a finished routine has already woken its
            // waiters, so both fall through to a one-frame wait.
            case WaitKind.Routine when wait.Routine is { IsRunning: true } other && other != routine:
                other.AddWaiter(routine);
                break;
            default:
                routine.ResumeAt = double.NegativeInfinity;
                nextFrame.Add(routine);
                break;
        }
    }

    /// <summary>
    /// QueuedFrame is not looked at here, so a routine that waits again can resume at the next
    /// drain even within the same frame.
    /// </summary>
    private void Drain(RoutineQueue queue)
    {
        var due = queue.BeginDrain();
        for (var i = 0; i < due.Count; i++)
        {
            Advance(due[i]);
        }

        queue.EndDrain();
    }

    /// <summary>Resumes the due routines of a drained queue; the rest, and those queued during this frame, wait on.</summary>
    private void Resume(List<RoutineHandle> waiting, RoutineQueue queue, double now)
    {
        var frame = clock.FrameCount;
        for (var i = 0; i < waiting.Count; i++)
        {
            var routine = waiting[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            if (routine.ResumeAt <= now && routine.QueuedFrame != frame)
            {
                Advance(routine);
            }
            else
            {
                // ResumeAt and QueuedFrame are kept, so queuing it again does not lengthen the
                // wait.
                queue.Add(routine);
            }
        }
    }
}
