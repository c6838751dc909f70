/*
 * Checks what happens to instances of a reusable template once they are released: they are put
 * aside out of the scene, and a later Instantiate hands the same entity out again. xUnit builds a
 * new object of this class for each test case, so the world, the journal and the template start
 * fresh every time. The tests release an instance, instantiate again, and compare references to
 * tell a reused entity from a newly built one. The journal shows which component hooks ran and in
 * what order, while LifeCounter shows whether reuse was announced and whether routines or delayed
 * calls leaked into the next life.
 */
using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class ReusableTemplateTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World world = new();
    private readonly List<string> journal = [];
    private readonly Template effect;

    /// <summary>
    /// The build delegate runs when a new instance has to be made, not on reuse. Both recorders
    /// share one journal, "E" for the root and "S" for its child, so the order of hooks across the
    /// hierarchy can be compared as one list.
    /// </summary>
    public ReusableTemplateTests()
    {
        effect = new Template("effect", _ =>
        {
            var root = new Entity("effect");
            root.AddComponent(new CallRecorder("E", journal));
            root.AddComponent(new LifeCounter());
            root.CreateChild("spark").AddComponent(new CallRecorder("S", journal));
            return root;
        }) { Reusable = true };
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Read anew on each use, because loading a scene replaces the active one in the middle of a
    /// test.
    /// </summary>
    private Scene Scene => world.Scenes.Active;

    [Fact]
    public void ReleasedInstance_IsPutAsideOutOfTheScene_AndTheNextInstantiationStartsItAgain()
    {
        var first = Scene.Instantiate(effect, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        world.Step(Frame);
        var inPlayRightAfter = false;
        // Releasing from inside a frame hook tests the deferred case: the instance must stay in
        // the scene and active for the rest of that hook, and be gone once the step has ended.
        first.GetComponent<CallRecorder>()!.OnNextFrame = () =>
        {
            world.Release(first);
            inPlayRightAfter = Scene.Roots.Contains(first) && first.ActiveInHierarchy;
        };
        world.Step(Frame);
        Assert.True(inPlayRightAfter);
        Assert.DoesNotContain(first, Scene.Roots);
        Assert.Null(first.Scene);
        // An instance put aside must get no hooks, so a whole step has to leave the cleared
        // journal empty.
        journal.Clear();
        world.Step(Frame);
        Assert.Empty(journal);

        var turn = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        var again = Scene.Instantiate(effect, new Vector3(0f, 2f, 5f), turn);
        world.Step(Frame);

        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.Equal(new Vector3(0f, 2f, 5f), again.Transform.Position);
        Assert.True(Quaternion.Dot(turn, again.Transform.Rotation) > 0.9999f);
        // The journal has been empty since before the second Instantiate, so this is the full
        // start of the new life. Enabled and Start run again, but there is no Created entry
        // because nothing was built.
        Assert.Equal(["E.Enabled", "S.Enabled", "E.Start", "S.Start", "E.Frame", "S.Frame", "E.LateFrame", "S.LateFrame"], journal);
        // The first instantiation does not count as a reuse, so one release and one return give 1.
        Assert.Equal(1, again.GetComponent<LifeCounter>()!.Reuses);
        Assert.False(world.Log.HasFaults);
    }

    /// <summary>
    /// The place given to Instantiate is in world space even with a parent: world x 11 under a
    /// holder at x 10 must give local x 1.
    /// </summary>
    [Fact]
    public void Reuse_UnderAParent_PlacesTheInstanceThere()
    {
        var holder = Scene.CreateEntity("holder");
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Release(Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity));

        var again = Scene.Instantiate(effect, new Vector3(11f, 1f, 0f), Quaternion.Identity, holder);

        Assert.Same(holder, again.Parent);
        Assert.Equal(new Vector3(1f, 1f, 0f), again.Transform.LocalPosition);
        Assert.Equal(new Vector3(11f, 1f, 0f), again.Transform.Position);
    }

    /// <summary>
    /// Each case leaves a removal pending for 0.5 s, then releases the instance at once and reuses
    /// it. A removal still tied to the entity, its child or the child's component would strike the
    /// new life.
    /// </summary>
    [Theory]
    [InlineData("release")]
    [InlineData("destroy")]
    [InlineData("destroy a part")]
    [InlineData("remove a part's component")]
    public void DelayedRemovalFromTheLastLife_DoesNotReachTheNext(string removal)
    {
        var first = Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity);
        var spark = first.GetChild(0);
        world.Step(Frame);
        switch (removal)
        {
            case "release":
                world.Release(first, 0.5f);
                break;
            case "destroy":
                world.Destroy(first, 0.5f);
                break;
            case "destroy a part":
                world.Destroy(spark, 0.5f);
                break;
            default:
                world.Destroy(spark.GetComponent<CallRecorder>()!, 0.5f);
                break;
        }

        // This ends the first life while the delayed removal is still waiting.
        world.Release(first);
        world.Step(Frame);
        var again = Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity);
        // One second takes the clock well past the 0.5 s at which the old removal was due.
        world.RunFor(1f);

        Assert.Same(first, again);
        Assert.Contains(again, Scene.Roots);
        Assert.True(again.ActiveInHierarchy);
        // Assert.Single also returns the only child, so this proves both the count and that it is
        // the same spark.
        Assert.Same(spark, Assert.Single(again.Children));
        Assert.False(spark.IsDestroyed);
        Assert.NotNull(spark.GetComponent<CallRecorder>());
    }

    /// <summary>
    /// The two runs bracket the 0.5 s delay: after 0.45 s the instance is still a root, after 0.55
    /// s in total it is gone and ready for reuse.
    /// </summary>
    [Fact]
    public void DelayedRelease_PutsAsideAfterItsTime()
    {
        var first = Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity);
        world.Release(first, 0.5f);
        world.RunFor(0.45f);
        Assert.Contains(first, Scene.Roots);
        world.RunFor(0.1f);
        Assert.DoesNotContain(first, Scene.Roots);
        Assert.Same(first, Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void RoutinesAndDelayedCallsOfTheLastLife_DoNotRunInTheNext()
    {
        var first = Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity);
        // The counter lives on the released entity, so it keeps counting if its old routine or
        // delayed call survives into the next life.
        var counter = first.GetComponent<LifeCounter>()!;
        world.Step(Frame);
        counter.Begin();
        world.Release(first);
        world.Step(Frame);
        Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity);
        // Two seconds would be enough for many 0.1 s ticks and for the call due after 1 s, so
        // zeros show that both were dropped.
        world.RunFor(2f);

        Assert.Equal(0, counter.Ticks);
        Assert.Equal(0, counter.Calls);
    }

    /// <summary>
    /// The parent is destroyed while the child's release is still pending. The run of 1.5 s passes
    /// the 1 s delay, so the release comes due on a destroyed entity and must neither log a fault
    /// nor make it available again.
    /// </summary>
    [Fact]
    public void InstanceGoneWithItsParent_IsNotHandedOutAgain()
    {
        var holder = Scene.CreateEntity("holder");
        var first = Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity, holder);
        world.Release(first, 1f);
        world.Destroy(holder);
        world.RunFor(1.5f);

        var next = Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, next);
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void SparesOfAnUnloadedScene_AreDestroyed_AndNotHandedOutInTheNext()
    {
        world.Scenes.Register("first", _ => { });
        world.Scenes.Register("second", _ => { });
        world.Scenes.Load("first");
        var first = Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity);
        world.Step(Frame);
        world.Release(first);
        // Cleared after the release, so the hooks of putting the instance aside are left out. The
        // spare then reports only Destroyed, without a second Disabled, before the new instance
        // reports Created and Enabled.
        journal.Clear();
        world.Scenes.Load("second");

        var next = Scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity);

        Assert.True(first.IsDestroyed);
        Assert.Equal(["E.Destroyed", "S.Destroyed", "E.Created", "S.Created", "E.Enabled", "S.Enabled"], journal);
        Assert.NotSame(first, next);
    }

    /// <summary>
    /// Without Reusable, Release amounts to destruction. Called between frames it takes effect at
    /// once, so no step is needed before the check.
    /// </summary>
    [Fact]
    public void ReleaseOfAnInstanceOfAnOrdinaryTemplate_DestroysIt()
    {
        var plain = new Template("plain", _ => new Entity("plain"));
        var first = Scene.Instantiate(plain, Vector3.Zero, Quaternion.Identity);
        world.Release(first);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Scene.Instantiate(plain, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>Counts its reuses; on demand starts a routine and a delayed call that count how often they run.</summary>
    private sealed class LifeCounter : Component, IReusable
    {
        public int Reuses { get; private set; }

        public int Ticks { get; private set; }

        public int Calls { get; private set; }

        public void Begin()
        {
            StartRoutine(Tick());
            Schedule(() => Calls++, 1f);
        }

        /// <summary>
        /// Implemented explicitly, so it is reached only through IReusable and the tests read the
        /// result from Reuses.
        /// </summary>
        void IReusable.OnReused() => Reuses++;

        /// <summary>
        /// Never ends by itself, so it stops only when its owner's routines are stopped. It waits
        /// before counting, which keeps Ticks at 0 right after Begin.
        /// </summary>
        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                Ticks++;
            }
        }
    }
}
