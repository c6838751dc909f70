/*
 * Checks building a navigation mesh off the calling thread, both through the navigation system of
 * a World and directly through a build handle given a delegate. A handle is waited on or polled,
 * then read for either a mesh or a failure text. The World, its log sink and the system are set up
 * anew for each test, because xUnit creates a new instance per test and disposes it afterwards.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Platform.Tests.Navigation;

public sealed class NavMeshBuildTests : IDisposable
{
    /// <summary>
    /// An upper limit, not a delay: a hung build fails the test instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly World world = new();
    private readonly CaptureLogSink sink = new();
    private readonly NavigationSystem navigation;

    public NavMeshBuildTests()
    {
        world.Log.AddSink(sink);
        navigation = world.Provide(new NavigationSystem());
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_background_build_gives_the_area_a_main_thread_build_gives_and_logs_to_the_World()
    {
        var geometry = TestLevel.Floor().WallWithGap(1.6f).AddTriangle(Vector3.Zero, Vector3.Zero, Vector3.UnitX);

        var build = navigation.BuildInBackground(geometry, TestLevel.Settings);

        Assert.True(build.Wait(Patience), "the build did not finish");
        Assert.True(build.IsDone);
        Assert.Null(build.Failure);
        var area = build.Mesh!;
        // This build is given no log, so the message checked below has to come from the background
        // build.
        var reference = NavMesh.Build(geometry, TestLevel.Settings);
        Assert.Equal((reference.CellCount, reference.RegionCount), (area.CellCount, area.RegionCount));
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, area.CalculatePath(new Vector3(5f, 0f, -5f), new Vector3(-5f, 0f, 5f), path));
        Assert.Contains(sink.Messages, m => m.Contains("skipped 1 degenerate", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_build_says_why_instead_of_throwing_at_the_poller()
    {
        var build = new NavMeshBuild(() => throw new InvalidOperationException("the level has no ground"));

        Assert.True(build.Wait(Patience), "the build did not finish");
        Assert.True(build.IsDone);
        Assert.Null(build.Mesh);
        Assert.Equal("the level has no ground", build.Failure);
    }

    [Fact]
    public void A_build_is_not_done_while_it_runs_but_an_awaited_one_is_done_at_its_first_poll()
    {
        using var gate = new ManualResetEventSlim();
        NavMesh Gated()
        {
            gate.Wait();
            return NavMesh.Build(TestLevel.Floor(), TestLevel.Settings);
        }

        // The gate is still closed, so this build cannot have finished and the check below does
        // not depend on timing.
        var polled = new NavMeshBuild(Gated);
        Assert.False(polled.IsDone);

        var awaited = new NavMeshBuild(Gated, awaited: true);
        // Polling the awaited build blocks until this timer opens the gate; without it the next
        // line would never return.
        using var release = new Timer(_ => gate.Set(), null, TimeSpan.FromMilliseconds(100), Timeout.InfiniteTimeSpan);
        Assert.True(awaited.IsDone);
        Assert.NotNull(awaited.Mesh);
        Assert.True(polled.Wait(Patience), "the build did not finish");
    }
}
