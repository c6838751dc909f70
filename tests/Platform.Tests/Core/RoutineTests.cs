/*
 * Checks when routines resume, what stops them and how they fail. A routine is an iterator of Wait
 * values started on a component; the tests start small ones on a RoutineHost, drive the world by
 * frames or seconds, and look at what the routines recorded. Once serves for a single wait and
 * EveryFrame for counting how often a routine ran. Since a routine runs up to its first wait as
 * soon as it is started, the expected counts include one step before any frame has passed.
 */
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World world = new();
    private readonly RoutineHost host;

    public RoutineTests()
    {
        host = world.Scenes.Active.CreateEntity("host").AddComponent<RoutineHost>();

        // One whole physics step, so no step time is left over for the waits below.
        world.Step(0.02f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The physics rows follow from a 0.02 s step and frames of about 0.0167 s. At full speed one
    /// frame is too short and two give 0.033 s, so it resumes in the second; at half speed each
    /// frame adds 0.0083 s, so it takes three. At scale 0 game time stands still, and only
    /// real-time and frame waits resume.
    /// </summary>
    public static TheoryData<string, float, float?> Waits => new()
    {
        // wait kind, time scale, real seconds until it resumes (null: never within 5 s)
        { "game1", 1f, 1f },
        { "game1", 0.5f, 2f },
        { "game1", 0f, null },
        { "real1", 1f, 1f },
        { "real1", 0.5f, 1f },
        { "real1", 0f, 1f },
        { "frame", 1f, Frame },
        { "frame", 0f, Frame },
        { "physics", 1f, 2 * Frame },
        { "physics", 0.5f, 3 * Frame },
        { "physics", 0f, null },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWait_ResumesWhenItsTimeHasPassed(string kind, float timeScale, float? expectedSeconds)
    {
        world.Time.TimeScale = timeScale;
        var wait = kind switch
        {
            "game1" => Wait.Seconds(1f),
            "real1" => Wait.RealSeconds(1f),
            "frame" => Wait.NextFrame,
            _ => Wait.PhysicsStep,
        };
        // Measured in real time, because game time slows down or stops with the time scale.
        var startedAt = world.Time.RealTimeSinceStartup;
        float? resumedAt = null;
        host.StartRoutine(Once(wait, () => resumedAt = world.Time.RealTimeSinceStartup));

        // The limit of 300 frames is 5 s, which ends the cases that are expected never to resume.
        world.RunUntil(() => resumedAt is not null, maxFrames: 300);

        if (expectedSeconds is null)
        {
            Assert.Null(resumedAt);
        }
        else
        {
            Assert.NotNull(resumedAt);
            // Waits are checked once per frame, so resuming up to one frame late is accepted. The
            // extra 0.001 s absorbs float rounding.
            Assert.InRange(resumedAt.Value - startedAt, expectedSeconds.Value - 0.001f, expectedSeconds.Value + Frame + 0.001f);
        }
    }

    [Fact]
    public void EndOfFrame_ResumesInTheSameFrame_AfterTheLateCalls()
    {
        var journal = new List<string>();
        var recorder = world.Scenes.Active.CreateEntity("rec").AddComponent(new CallRecorder("R", journal));
        // Gets the recorder's first-time entries out of the way, so that the journal then holds
        // one ordinary frame.
        world.Step(Frame);
        journal.Clear();

        // Started from within the frame hook, so the wait refers to the end of the frame that is
        // already running.
        recorder.OnNextFrame = () => host.StartRoutine(Once(Wait.EndOfFrame, () => journal.Add("EndOfFrame")));
        world.Step(Frame);

        Assert.Equal(["R.Frame", "R.LateFrame", "EndOfFrame"], journal);
    }

    [Fact]
    public void Routine_RunsAtOnceUpToItsFirstWait_ThenOncePerFrame()
    {
        var steps = new List<long>();
        host.StartRoutine(EveryFrame(steps, 3));
        // Holds before any frame is run, which shows that StartRoutine itself executes the first
        // part.
        Assert.Equal([world.Time.FrameCount], steps);

        world.RunFrames(5);
        Assert.Equal(3, steps.Count);
        // The first entry is made at the start and the next two in the following frames, so the
        // third is two frames later. The remaining frames add nothing because the iterator has
        // ended.
        Assert.Equal(steps[0] + 2, steps[2]);
    }

    [Fact]
    public void Routines_StopWhenTheirEntityIsDeactivatedOrDestroyed_OrByHandle()
    {
        var deactivatedSteps = new List<long>();
        var destroyedSteps = new List<long>();
        var handledSteps = new List<long>();
        var second = world.Scenes.Active.CreateEntity("second").AddComponent<RoutineHost>();
        var third = world.Scenes.Active.CreateEntity("third").AddComponent<RoutineHost>();
        var deactivated = host.StartRoutine(EveryFrame(deactivatedSteps, 100));
        var destroyed = second.StartRoutine(EveryFrame(destroyedSteps, 100));
        var handled = third.StartRoutine(EveryFrame(handledSteps, 100));
        world.RunFrames(2);

        host.Entity.SetActive(false);
        world.Destroy(second.Entity);
        third.StopRoutine(handled);
        world.RunFrames(5);
        // Activating the entity again must not revive its routine: the count has to stay as it was
        // when the entity was switched off.
        host.Entity.SetActive(true);
        world.RunFrames(5);

        // Three each: one step at the start and one for each of the two frames before the stop.
        Assert.All([deactivatedSteps, destroyedSteps, handledSteps], steps => Assert.Equal(3, steps.Count));
        Assert.False(deactivated.IsRunning || destroyed.IsRunning || handled.IsRunning);
    }

    [Fact]
    public void DisablingTheComponent_DoesNotStopItsRoutines()
    {
        var steps = new List<long>();
        host.StartRoutine(EveryFrame(steps, 100));
        host.Enabled = false;
        world.RunFrames(4);
        // One step at the start plus four frames. Disabling the component differs here from
        // deactivating its entity, which does stop routines.
        Assert.Equal(5, steps.Count);
    }

    [Fact]
    public void RoutineThatThrows_IsLoggedAndStopped_WithoutStoppingOthers()
    {
        var steps = new List<long>();
        // Started before the healthy routine, so a fault that broke off the round would show as
        // missing steps in the other.
        var faulty = host.StartRoutine(ThrowsOnSecondStep());
        host.StartRoutine(EveryFrame(steps, 100));
        world.RunFrames(3);

        Assert.False(faulty.IsRunning);
        Assert.Equal(4, steps.Count);
        // The fault names the entity, the component type and the iterator method, which is enough
        // to find the routine from the log.
        Assert.Contains(world.Log.Faults, f => f.Contains("host RoutineHost.ThrowsOnSecondStep", StringComparison.Ordinal));
    }

    [Fact]
    public void WaitingForAnotherRoutine_ResumesWhenItEnds()
    {
        var journal = new List<string>();
        var inner = host.StartRoutine(Once(Wait.Seconds(0.5f), () => journal.Add("inner")));
        // Waits on the handle of the inner routine, not on a time. Both entries appear between 0.4
        // s and 0.6 s, with the inner one first because it must end before the outer can go on.
        host.StartRoutine(Once(Wait.For(inner), () => journal.Add("outer")));

        world.RunFor(0.4f);
        Assert.Empty(journal);
        world.RunFor(0.2f);
        Assert.Equal(["inner", "outer"], journal);
    }

    private static IEnumerator<Wait> Once(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Records the frame before waiting, so the first entry belongs to the frame in which the
    /// routine is started.
    /// </summary>
    private IEnumerator<Wait> EveryFrame(List<long> steps, int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add(world.Time.FrameCount);
            yield return Wait.NextFrame;
        }
    }

    private static IEnumerator<Wait> ThrowsOnSecondStep()
    {
        yield return Wait.NextFrame;
        throw new InvalidOperationException("broken routine");
    }
}
