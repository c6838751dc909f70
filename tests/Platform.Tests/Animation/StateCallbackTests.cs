/*
 * Checks when a controller calls its state callbacks and what a callback may do to the controller
 * that calls it. The tests bind a small skeleton through TestRig, run a world for a set time, then
 * read back what was heard or changed. Recorder is added to a running controller by state name,
 * while StopNearEnd and ClearOnExit are handed to a state through its Callbacks list before the
 * set-up is bound.
 */
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

public class StateCallbackTests
{
    [Fact]
    public void Callbacks_SeeEnterUpdatesAndExitAroundAFade()
    {
        using var world = new World();
        var controller = TestRig.Animate(TestRig.Build(world), CrossFadeTests.TwoPoses());
        var upright = new Recorder("Upright");
        var bent = new Recorder("Bent");
        controller.AddStateCallback("Upright", upright);
        controller.AddStateCallback("Bent", bent);
        world.RunFor(0.1f);
        controller.CrossFadeSeconds("Bent", 0.1f);
        world.RunFor(0.3f);

        // Updates are filtered out here because their number depends on the step length. No enter
        // is expected for Upright: its recorder was added after the set-up had been given to the
        // controller.
        Assert.Equal(["Bent:enter"], bent.Events.Where(e => !e.EndsWith("update", StringComparison.Ordinal)));
        Assert.Equal(["Upright:exit"], upright.Events.Where(e => !e.EndsWith("update", StringComparison.Ordinal)));
        // With steps of 1/60 s, Upright is updated for about 6 steps before the fade and 6 during
        // it, and Bent for about 18 from the start of its fade. The floors lie a little lower to
        // allow for rounding at the edges.
        Assert.True(upright.Events.Count(e => e.EndsWith("update", StringComparison.Ordinal)) >= 10);
        Assert.True(bent.Events.Count(e => e.EndsWith("update", StringComparison.Ordinal)) >= 17);
    }

    [Fact]
    public void RemovedCallback_HearsNothingMore()
    {
        using var world = new World();
        var controller = TestRig.Animate(TestRig.Build(world), CrossFadeTests.TwoPoses());
        var upright = new Recorder("Upright");
        controller.AddStateCallback("Upright", upright, 0);
        world.RunFor(0.1f);
        Assert.True(controller.RemoveStateCallback(upright));
        var heard = upright.Events.Count;
        world.RunFor(0.1f);
        Assert.Equal(heard, upright.Events.Count);
        Assert.Throws<InvalidOperationException>(() => controller.AddStateCallback("Missing", upright));
    }

    [Fact]
    public void SharedBehaviour_CanStopItsControllerNearTheStateEnd()
    {
        using var world = new World();
        var setup = TestRig.OneLayer([], new AnimationState("Burn", new ClipMotion(TestRig.Hold("burn", 1f))) { Loop = false, Callbacks = [new StopNearEnd()] });
        var controller = TestRig.Animate(TestRig.Build(world), setup);
        // Two seconds is twice the clip's length, so a time still between 0.98 and 1 shows that
        // the callback froze playback there.
        world.RunFor(2f);

        Assert.False(controller.Enabled);
        Assert.Equal(0f, controller.Speed);
        Assert.InRange(controller.GetCurrentStateInfo(0).NormalizedTime, 0.98f, 1f);
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void ExitBehaviour_CanClearAFlagWhenTheStateIsLeft()
    {
        using var world = new World();
        var hit = new AnimationState("HitFrontal", new ClipMotion(TestRig.Hold("hit", 0.4f))) { Loop = false, Callbacks = [new ClearOnExit("hitFlag")] };
        var setup = TestRig.OneLayer([AnimationParameter.Bool("hitFlag")], TestRig.State("Idle", TestRig.Hold("idle", 1f)), hit);
        // The flag starts the hit and nothing but the exit callback clears it. Left true, it would
        // send Idle straight back to HitFrontal.
        setup.Layers[0].Transition("Idle", "HitFrontal", 0.05f).When("hitFlag", ConditionMode.If);
        setup.Layers[0].Transition("HitFrontal", "Idle", 0.1f, exitTime: 1f);
        var controller = TestRig.Animate(TestRig.Build(world), setup);

        controller.SetBool("hitFlag", true);
        world.RunFor(0.2f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("HitFrontal"));
        Assert.True(controller.GetBool("hitFlag"));
        // The hit lasts 0.4 s and then fades for 0.1 s, so at 0.7 s in all Idle has taken over.
        world.RunFor(0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.False(controller.GetBool("hitFlag"));
    }

    private sealed class Recorder(string name) : IStateCallback
    {
        public List<string> Events { get; } = [];

        public void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layerIndex) => Record(state, "enter");

        public void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layerIndex) => Record(state, "update");

        public void OnStateExit(AnimationController controller, AnimationStateInfo state, int layerIndex) => Record(state, "exit");

        private void Record(AnimationStateInfo state, string what)
        {
            // A recorder registered for one state must not be told of another, even while two are
            // fading.
            Assert.Equal(name, state.ShortName);
            Events.Add($"{name}:{what}");
        }
    }

    /// <summary>
    /// Holds no state of its own, so one instance can serve several controllers.
    /// </summary>
    private sealed class StopNearEnd : IStateCallback
    {
        public void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layerIndex)
        {
            if (state.NormalizedTime > 0.98f)
            {
                controller.Speed = 0f;
                controller.Enabled = false;
            }
        }
    }

    private sealed class ClearOnExit(string flag) : IStateCallback
    {
        public void OnStateExit(AnimationController controller, AnimationStateInfo state, int layerIndex) => controller.SetBool(flag, false);
    }
}
