/*
 * Checks the controller's parameters: damped and plain floats, ints, bools, and triggers that
 * transitions use up. The tests of plain values set and read them without stepping the world,
 * since a set takes effect at once. The trigger tests step the world, because a trigger is cleared
 * only when a transition that tests it fires or when it is reset.
 */
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

public class ParameterTests
{
    /// <summary>
    /// The curve is 1 - (1 + wt) * exp(-wt) with w = 2 / dampSeconds. After one damp time wt is 2
    /// and the value is about 0.59; after four it is 8 and the value is about 0.997.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 1f / 60f)]
    [InlineData(0.15f, 1f / 30f)]
    [InlineData(0.5f, 1f / 60f)]
    public void DampedFloat_FollowsACriticallyDampedApproach(float dampSeconds, float frame)
    {
        using var world = new World();
        var controller = TestRig.Animate(TestRig.Build(world), Setup());
        var omega = 2f / dampSeconds;
        var previous = 0f;
        for (var step = 1; step * frame <= dampSeconds * 4f; step++)
        {
            // Each call advances the damping by the frame time passed in, so the loop needs no
            // world step. Calling it twice in a frame would move the value twice.
            controller.SetFloat("Horizontal", 1f, dampSeconds, frame);
            var value = controller.GetFloat("Horizontal");
            var t = step * frame;
            var expected = 1f - ((1f + (omega * t)) * MathF.Exp(-omega * t));
            Assert.InRange(value, expected - 0.03f, expected + 0.03f);
            // Critical damping neither turns back nor overshoots, which the tolerance of 0.03
            // above would not catch by itself.
            Assert.True(value >= previous && value <= 1f, $"not monotone at {t}: {previous} -> {value}");
            previous = value;
        }

        Assert.True(previous > 0.9f);
    }

    [Fact]
    public void PlainSet_ReplacesADampedValueAtOnce()
    {
        using var world = new World();
        var controller = TestRig.Animate(TestRig.Build(world), Setup());
        controller.SetFloat("Horizontal", 1f, 0.15f, 1f / 60f);
        controller.SetFloat("Horizontal", -0.5f);
        Assert.Equal(-0.5f, controller.GetFloat("Horizontal"));
        // The name and its id must reach the same stored value.
        Assert.Equal(-0.5f, controller.GetFloat(AnimationNames.Id("Horizontal")));
    }

    [Fact]
    public void Trigger_IsConsumedOnceByTheTransitionThatFires()
    {
        using var world = new World();
        var kick = TestRig.State("Kick", TestRig.Hold("kick", 0.5f, ("LeftThigh", 60f)), loop: false);
        var setup = TestRig.OneLayer([AnimationParameter.Trigger("IsMelee")], TestRig.State("Idle", TestRig.Hold("idle", 1f)), kick);
        setup.Layers[0].Transition("Idle", "Kick", 0.05f).When("IsMelee", ConditionMode.If);
        // Exit time 1 lets the kick play its whole 0.5 s before it fades back to idle.
        setup.Layers[0].Transition("Kick", "Idle", 0.05f, exitTime: 1f);
        var controller = TestRig.Animate(TestRig.Build(world), setup);
        var kicks = 0;
        var wasKicking = false;

        controller.SetTrigger("IsMelee");
        // 180 frames are 3 s, while one kick with its fades takes about 0.6 s, so a trigger left
        // set would have time to start more kicks.
        for (var frame = 0; frame < 180; frame++)
        {
            world.Step(1f / 60f);
            // During the fade in, the kick is the next state and not yet the current one. Testing
            // both makes a kick one unbroken span, and only its first frame is counted.
            var kicking = controller.GetCurrentStateInfo(0).IsName("Kick") || controller.GetNextStateInfo(0).IsName("Kick");
            kicks += kicking && !wasKicking ? 1 : 0;
            wasKicking = kicking;
        }

        Assert.Equal(1, kicks);
        Assert.False(controller.GetBool("IsMelee"));
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Trigger_StaysSetUntilAStateThatTestsItIsReached()
    {
        using var world = new World();
        var setup = TestRig.OneLayer(
            [AnimationParameter.Trigger("Go")],
            TestRig.State("Wait", TestRig.Hold("wait", 1f), loop: false),
            TestRig.State("Ready", TestRig.Hold("ready", 1f)),
            TestRig.State("Done", TestRig.Hold("done", 1f)));
        // The wait state does not test the trigger and is left only at the end of its 1 s clip. At
        // 0.5 s the trigger is thus still set; by 1.1 s both instant transitions have fired and
        // the second has used it up.
        setup.Layers[0].Transition("Wait", "Ready", 0f, exitTime: 1f);
        setup.Layers[0].Transition("Ready", "Done", 0f).When("Go", ConditionMode.If);
        var controller = TestRig.Animate(TestRig.Build(world), setup);

        controller.SetTrigger("Go");
        world.RunFor(0.5f);
        Assert.True(controller.GetBool("Go"));
        world.RunFor(0.6f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Done"));
        Assert.False(controller.GetBool("Go"));
    }

    [Fact]
    public void UnknownParameter_WarnsOnceAndChangesNothing()
    {
        var sink = new CaptureLogSink();
        using var world = new World(new WorldOptions { LogSinks = [sink] });
        var controller = TestRig.Animate(TestRig.Build(world), Setup());
        controller.SetFloat("Nope", 3f);
        controller.SetBool("Nope", true);
        Assert.Equal(0f, controller.GetFloat("Nope"));
        // Two sets and one get name the unknown parameter, yet they share a single warning, and
        // the get returns 0.
        Assert.Single(sink.Entries, e => e.Message.Contains("'Nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void IntAndBool_RoundTripAndBoolSetsATrigger()
    {
        using var world = new World();
        var setup = TestRig.OneLayer(
            [AnimationParameter.Int("Slot"), AnimationParameter.Bool("IsShoot"), AnimationParameter.Trigger("hitFlag")],
            TestRig.State("Idle", TestRig.Hold("idle", 1f)));
        var controller = TestRig.Animate(TestRig.Build(world), setup);
        controller.SetInteger("Slot", 2);
        controller.SetBool("IsShoot", true);
        // SetBool also works on a trigger. No transition tests it here, so it stays set until
        // ResetTrigger clears it.
        controller.SetBool("hitFlag", true);
        Assert.Equal(2, controller.GetInteger("Slot"));
        Assert.True(controller.GetBool("IsShoot"));
        Assert.True(controller.GetBool("hitFlag"));
        controller.ResetTrigger("hitFlag");
        Assert.False(controller.GetBool("hitFlag"));
    }

    private static AnimationSetup Setup() =>
        TestRig.OneLayer([AnimationParameter.Float("Horizontal")], TestRig.State("Idle", TestRig.Hold("idle", 1f)));
}
