/*
 * Checks that a ClassValue held in a static field still has a separate value in each World, and
 * that World.Current follows the world being stepped. The static property reads and writes through
 * whichever world is current, which the first test selects with Enter.
 */
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class ClassValueTests
{
    private static readonly ClassValue<bool> ForbidShootValue = new(false);
    private static readonly ClassValue<int> ZombiesGoalValue = new(40);

    private static bool ForbidShoot
    {
        get => ForbidShootValue.Value;
        set => ForbidShootValue.Value = value;
    }

    [Fact]
    public void ClassWideValues_AreKeptPerWorld_AndEachNewWorldStartsFromTheInitialValue()
    {
        using var server = new World();
        using var client = new World();

        using (server.Enter())
        {
            ForbidShoot = true;
            ZombiesGoalValue.Value = 12;
        }

        using (client.Enter())
        {
            Assert.False(ForbidShoot);
            Assert.Equal(40, ZombiesGoalValue.Value);
        }

        // In reads a given world's value without entering it; the server kept its true while the
        // client read false.
        Assert.True(ForbidShootValue.In(server));
        using var fresh = new World();
        Assert.False(ForbidShoot);
    }

    [Fact]
    public void DuringAStep_TheSteppedWorldIsCurrent()
    {
        using var first = new World();
        using var second = new World();
        var seen = new List<World>();
        first.Scenes.Active.CreateEntity("probe").AddComponent(new WorldProbe(seen));
        second.Scenes.Active.CreateEntity("probe").AddComponent(new WorldProbe(seen));

        first.Step(1f / 60f);
        second.Step(1f / 60f);
        first.Step(1f / 60f);

        // The probes share one list, and the third entry shows the current world switching back to
        // the first.
        Assert.Equal([first, second, first], seen);
    }

    private sealed class WorldProbe(List<World> seen) : Component, IFrameUpdate
    {
        public void OnFrame() => seen.Add(World.Current);
    }
}
