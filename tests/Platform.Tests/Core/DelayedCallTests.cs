/*
 * Checks the scheduling of delayed and repeating calls on a component: when they run, how they are
 * cancelled, and which clock they wait on. Each test schedules methods of one shared host,
 * advances the world with RunFor, and reads the host's Calls list to see what ran.
 */
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class DelayedCallTests : IDisposable
{
    private readonly World world = new();
    private readonly RoutineHost host;

    public DelayedCallTests()
    {
        host = world.Scenes.Active.CreateEntity("host").AddComponent<RoutineHost>();
        world.Step(1f / 60f);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void DelayedCall_RunsOnceAfterItsDelay_AndIsPendingUntilThen()
    {
        host.Schedule(host.Pong, 0.5f);
        Assert.True(host.IsScheduled(host.Pong));

        // 0.45 s stays short of the 0.5 s delay; the next 0.1 s brings the total to 0.55 s and
        // passes it.
        world.RunFor(0.45f);
        Assert.Empty(host.Calls);
        world.RunFor(0.1f);
        Assert.Equal(["Pong"], host.Calls);
        Assert.False(host.IsScheduled(host.Pong));

        world.RunFor(1f);
        Assert.Single(host.Calls);
    }

    [Fact]
    public void Cancel_RemovesOnlyThatOperation()
    {
        host.Schedule(host.Pong, 0.2f);
        host.Schedule(host.Ping, 0.2f);
        host.CancelScheduled(host.Pong);

        world.RunFor(0.5f);
        Assert.False(host.IsScheduled(host.Pong));
        Assert.Single(host.Calls);
        Assert.StartsWith("Ping", host.Calls[0], StringComparison.Ordinal);
    }

    [Fact]
    public void RepeatingCall_RepeatsUntilCancelled()
    {
        host.Schedule(host.Pong, 0.1f, repeatSeconds: 0.25f);
        world.RunFor(0.65f);
        // The calls fall due at 0.1, 0.35 and 0.6 s, so three fit into 0.65 s; the next would come
        // at 0.85 s.
        Assert.Equal(3, host.Calls.Count);

        host.CancelAllScheduled();
        world.RunFor(1f);
        Assert.Equal(3, host.Calls.Count);
    }

    [Fact]
    public void DelayedCall_WaitsGameTime_SoItIsFrozenAtTimeScaleZero()
    {
        world.Time.TimeScale = 0f;
        host.Schedule(host.Pong, 0.1f);
        world.RunFor(2f);
        Assert.Empty(host.Calls);

        world.Time.TimeScale = 0.5f;
        // At half speed 0.15 s is 0.075 s of game time, short of the 0.1 s delay; the further 0.1
        // s makes it 0.125 s.
        world.RunFor(0.15f);
        Assert.Empty(host.Calls);
        world.RunFor(0.1f);
        Assert.Single(host.Calls);
    }

    [Fact]
    public void DestroyingTheOwner_CancelsItsCalls()
    {
        host.Schedule(host.Pong, 0.1f);
        world.Destroy(host.Entity);
        world.RunFor(0.5f);
        Assert.Empty(host.Calls);
    }

    [Fact]
    public void Schedule_RefusesAnOperationOfAnotherObject()
    {
        // The method group other.Pong carries other as its target, and that is how the host can
        // tell it is not its own.
        var other = new RoutineHost();
        Assert.Throws<ArgumentException>(() => host.Schedule(other.Pong, 1f));
    }
}
