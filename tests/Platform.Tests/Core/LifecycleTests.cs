/*
 * Pins down the order in which entities and components are created, enabled, started, updated,
 * disabled and destroyed. Most tests attach CallRecorders that share one journal, step the world,
 * and compare the journal entry by entry. Where only later behaviour matters, a first step takes
 * the components through their start and the journal is cleared before the action under test.
 * Structural changes are made both between steps and from inside a frame call, because destruction
 * takes effect at different moments in the two cases.
 */
using System.Runtime.CompilerServices;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World world = new();
    private readonly List<string> journal = [];

    public void Dispose() => world.Dispose();

    /// <summary>A child given a long delayed destroy, whose parent is then destroyed at once.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<Entity> GoneBeforeItsDelayedDestroy()
    {
        var parent = world.Scenes.Active.CreateEntity("body");
        var child = parent.CreateChild("effect");
        world.Step(Frame);
        world.Destroy(child, 60f);
        world.Destroy(parent);
        // Only a weak reference leaves this method. Because it is not inlined, its locals are gone
        // once it returns and cannot keep the child alive during the collection.
        return new WeakReference<Entity>(child);
    }

    [Fact]
    public void SceneStart_CreatesAll_ThenEnablesAll_ThenStartsBeforeTheFirstFrame()
    {
        world.Scenes.Register("level", scene =>
        {
            var a = scene.CreateEntity("a");
            a.AddComponent(new CallRecorder("A", journal));
            a.CreateChild("b").AddComponent(new CallRecorder("B", journal));
        });

        world.Scenes.Load("level");
        // Load itself creates and enables the components, without a step. Creation finishes for
        // the whole tree before the first component is enabled, so OnEnabled can count on the
        // others being created.
        Assert.Equal(["A.Created", "B.Created", "A.Enabled", "B.Enabled"], journal);

        journal.Clear();
        world.Step(Frame);
        // Each phase runs through all components before the next begins: both starts, then both
        // frame calls, then both late calls.
        Assert.Equal(["A.Start", "B.Start", "A.Frame", "B.Frame", "A.LateFrame", "B.LateFrame"], journal);
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void EntityCreatedMidFrame_StartsNextFrame_AndIsNotUpdatedBeforeItsStart()
    {
        var spawner = world.Scenes.Active.CreateEntity("spawner").AddComponent(new CallRecorder("S", journal));
        world.Step(Frame);
        journal.Clear();

        spawner.OnNextFrame = () => world.Scenes.Active.CreateEntity("late").AddComponent(new CallRecorder("L", journal));
        world.Step(Frame);
        // L is created and enabled on the spot, but gets neither a frame nor a late call in the
        // frame that made it.
        Assert.Equal(["S.Frame", "L.Created", "L.Enabled", "S.LateFrame"], journal);

        journal.Clear();
        world.Step(Frame);
        // L starts ahead of S.Frame, although S is the older component: pending starts come before
        // the frame calls.
        Assert.Equal(["L.Start", "S.Frame", "L.Frame", "S.LateFrame", "L.LateFrame"], journal);
    }

    [Fact]
    public void EntityDestroyedMidFrame_FinishesTheFrame_ThenIsDisabledAndDestroyed()
    {
        var first = world.Scenes.Active.CreateEntity("first").AddComponent(new CallRecorder("F", journal));
        var victim = world.Scenes.Active.CreateEntity("victim");
        victim.AddComponent(new CallRecorder("V", journal));
        world.Step(Frame);
        journal.Clear();

        first.OnNextFrame = () => world.Destroy(victim);
        world.Step(Frame);

        // Destroy called from a frame call waits for the end of the frame, so the victim still
        // gets its Frame and LateFrame before it is disabled and destroyed.
        Assert.Equal(["F.Frame", "V.Frame", "F.LateFrame", "V.LateFrame", "V.Disabled", "V.Destroyed"], journal);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(victim, world.Scenes.Active.Roots);

        journal.Clear();
        world.Step(Frame);
        Assert.Equal(["F.Frame", "F.LateFrame"], journal);
    }

    [Fact]
    public void ComponentDestroyingItsOwnEntityDuringTheWalk_DoesNotSkipOthers()
    {
        var entities = Enumerable.Range(0, 4).Select(i => world.Scenes.Active.CreateEntity($"e{i}")).ToList();
        var recorders = entities.Select((e, i) => e.AddComponent(new CallRecorder($"R{i}", journal))).ToList();
        world.Step(Frame);
        journal.Clear();

        // R1 removes R0's and R1's entities: R2 and R3 must still run this frame, exactly once.
        recorders[1].OnNextFrame = () =>
        {
            world.Destroy(entities[0]);
            world.Destroy(entities[1]);
        };
        world.Step(Frame);
        world.Step(Frame);

        // Two steps were made, so two entries mean R2 was neither skipped nor run twice when the
        // entities ahead of it went away. R1 ran only in the first step, the one in which it
        // removed itself.
        Assert.Equal(2, journal.Count(j => j == "R2.Frame"));
        Assert.Equal(1, journal.Count(j => j == "R1.Frame"));
        Assert.Equal(1, journal.Count(j => j == "R0.Destroyed"));
    }

    [Fact]
    public void DeactivatingAParent_DisablesTheTree_AndReactivatingEnablesWithoutASecondStart()
    {
        var parent = world.Scenes.Active.CreateEntity("parent");
        parent.AddComponent(new CallRecorder("P", journal));
        parent.CreateChild("child").AddComponent(new CallRecorder("C", journal));
        world.Step(Frame);
        journal.Clear();

        parent.SetActive(false);
        world.Step(Frame);
        // The step after the deactivation adds no frame entries: inactive components are left out
        // of the walk.
        Assert.Equal(["P.Disabled", "C.Disabled"], journal);
        Assert.False(parent.Children[0].ActiveInHierarchy);
        // The child's own flag is untouched by its parent, which is why activating the parent
        // alone brings the child back.
        Assert.True(parent.Children[0].ActiveSelf);

        journal.Clear();
        parent.SetActive(true);
        world.Step(Frame);
        // Enabled is repeated but Start is not, since a component starts once in its life.
        Assert.Equal(["P.Enabled", "C.Enabled", "P.Frame", "C.Frame", "P.LateFrame", "C.LateFrame"], journal);
    }

    [Fact]
    public void InactiveTemplatePart_IsCreatedOnlyWhenFirstActivated()
    {
        var root = new Entity("zombie");
        var limb = root.CreateChild("limb copy");
        // The limb is switched off before its component is added and before the tree joins the
        // scene, so at no point is the component active in a world.
        limb.SetActive(false);
        limb.AddComponent(new CallRecorder("Limb", journal));
        world.Scenes.Active.Add(root);
        world.Step(Frame);
        Assert.Empty(journal);

        limb.SetActive(true);
        // No step comes between: SetActive makes the overdue creation call and then enables the
        // component before it returns.
        Assert.Equal(["Limb.Created", "Limb.Enabled"], journal);
    }

    [Fact]
    public void DisabledComponent_GetsNoFrameCalls_AndStartsWhenFirstEnabled()
    {
        var recorder = new CallRecorder("D", journal) { Enabled = false };
        world.Scenes.Active.CreateEntity("e").AddComponent(recorder);
        world.RunFrames(2);
        // Unlike a component on an inactive entity, a disabled one on an active entity is created
        // at once; only its enabling and start wait.
        Assert.Equal(["D.Created"], journal);

        recorder.Enabled = true;
        world.Step(Frame);
        Assert.Equal(["D.Created", "D.Enabled", "D.Start", "D.Frame", "D.LateFrame"], journal);
    }

    [Fact]
    public void PhysicsSteps_RunInFixedSteps_BeforeTheFrameCalls_AndStopAtTimeScaleZero()
    {
        world.Scenes.Active.CreateEntity("body").AddComponent(new CallRecorder("B", journal, recordPhysics: true));
        world.Step(0.02f);
        journal.Clear();

        world.Step(0.05f);
        // Two physics steps fit into this one 0.05 s frame, and both come before the frame call.
        // The count rests on the default fixed step length, which this test does not set.
        Assert.Equal(["B.Physics", "B.Physics", "B.Frame", "B.LateFrame"], journal);

        journal.Clear();
        world.Time.TimeScale = 0f;
        world.RunFrames(10);
        Assert.DoesNotContain("B.Physics", journal);
    }

    [Fact]
    public void FaultyComponent_IsLoggedWithItsPlace_AndTheFrameGoesOnForOthers()
    {
        world.Scenes.Active.CreateEntity("broken").AddComponent<ThrowingComponent>();
        world.Scenes.Active.CreateEntity("fine").AddComponent(new CallRecorder("Fine", journal));

        world.RunFrames(3);

        Assert.Equal(3, journal.Count(j => j == "Fine.Frame"));
        Assert.True(world.Log.HasFaults);
        // The fault text names the entity, the component type and the callback, in that order.
        Assert.Contains(world.Log.Faults, f => f.Contains("broken ThrowingComponent.OnFrame", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyAfterADelay_WaitsGameSeconds()
    {
        var entity = world.Scenes.Active.CreateEntity("effect");
        entity.AddComponent(new CallRecorder("E", journal));
        world.Step(Frame);
        world.Destroy(entity, 0.5f);

        // 0.45 s falls short of the 0.5 s delay, and the further 0.1 s passes it.
        world.RunFor(0.45f);
        Assert.False(entity.IsDestroyed);
        world.RunFor(0.1f);
        Assert.True(entity.IsDestroyed);
        Assert.Equal(1, journal.Count(j => j == "E.Destroyed"));
    }

    [Fact]
    public void ADelayedDestroy_LetsGoOfItsTree_WhenTheTreeGoesFirst()
    {
        var child = GoneBeforeItsDelayedDestroy();

        world.Step(Frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The first collection may only queue objects for finalization; the second frees what
        // those finalizers were still holding.
        GC.Collect();

        // The 60 s delay is far from over, so a pending destroy that still held the child strongly
        // would keep it alive here.
        Assert.False(child.TryGetTarget(out _));
    }

    [Fact]
    public void DestroyingAComponent_LeavesItsEntity()
    {
        var entity = world.Scenes.Active.CreateEntity("e");
        var recorder = entity.AddComponent(new CallRecorder("R", journal));
        world.Step(Frame);
        world.Destroy(recorder);

        // Outside a step Destroy takes effect before it returns, so no step is needed before these
        // checks.
        Assert.True(recorder.IsDestroyed);
        Assert.Null(entity.GetComponent<CallRecorder>());
        Assert.False(entity.IsDestroyed);
        // The five skipped entries are Created, Enabled, Start, Frame and LateFrame from the
        // single step above.
        Assert.Equal(["R.Disabled", "R.Destroyed"], journal.Skip(5));
    }

    private sealed class ThrowingComponent : Component, IFrameUpdate
    {
        public void OnFrame() => throw new InvalidOperationException("boom");
    }
}
