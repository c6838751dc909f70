/*
 * Checks how a controller changes state: fades in seconds or in clip lengths, interrupted fades,
 * exit times, immediate play, and requests for unknown states. TwoPoses holds the spine at 0
 * degrees in one state and 90 in the other, so the measured pitch shows directly how far a fade
 * has come. The tests step the world at 60 frames a second and compare that pitch and the reported
 * states. AnimationSystemTests uses TwoPoses too, so a change to its angles or names reaches those
 * tests.
 */
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

public class CrossFadeTests
{
    /// <summary>
    /// CrossFade takes its duration as a share of the clip's length. The clips last one second, so
    /// 0.5 means half a second in the last row as well.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(true, 0.2f, 0.2f)]
    [InlineData(false, 0.5f, 0.5f)]
    public void CrossFade_BlendsOverItsDuration(bool inSeconds, float duration, float expectedSeconds)
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var controller = TestRig.Animate(body, TwoPoses());
        world.Step(1f / 60f);

        if (inSeconds)
        {
            controller.CrossFadeSeconds("Bent", duration);
        }
        else
        {
            controller.CrossFade("Bent", duration);
        }

        // Half a second is 30 frames: after 15 the spine is near 45 degrees. The remaining 15 and
        // one extra frame carry the fade past its end.
        var frames = (int)MathF.Round(expectedSeconds * 60f);
        world.RunFrames(frames / 2);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), 40f, 50f);
        Assert.True(controller.IsInTransition(0));
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Upright"));
        Assert.True(controller.GetNextStateInfo(0).IsName("Bent"));

        world.RunFrames(frames - (frames / 2) + 1);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), 89.5f, 90.5f);
        Assert.False(controller.IsInTransition(0));
        Assert.Equal("Bent", controller.GetCurrentStateInfo(0).ShortName);
    }

    [Fact]
    public void InterruptedFade_GoesOnFromThePoseItReached()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var controller = TestRig.Animate(body, TwoPoses());
        controller.CrossFadeSeconds("Bent", 1f);
        world.RunFor(0.5f);
        var reached = TestRig.PitchOf(body, "Spine");

        controller.CrossFadeSeconds("Upright", 0.5f);
        world.Step(1f / 60f);
        // The way back starts near 45 degrees and takes 30 frames, so one frame lowers it by about
        // 1.5. A fade starting from the full Bent pose would jump to nearly 90 instead.
        Assert.InRange(TestRig.PitchOf(body, "Spine"), reached - 3f, reached);
        // The target of the interrupted fade counts as the current state until the new fade ends.
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Bent"));

        world.RunFor(0.6f);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), -0.5f, 0.5f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Upright"));
    }

    [Fact]
    public void ExitTimeTransition_WaitsForTheStateToEnd()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var setup = TwoPoses(uprightLoops: false);
        // Exit time 1 is the end of the one-second clip. At 0.9 s nothing has begun, at 1.1 s the
        // 0.2 s fade is under way, and at 1.35 s it is over.
        setup.Layers[0].Transition("Upright", "Bent", 0.2f, exitTime: 1f);
        var controller = TestRig.Animate(body, setup);

        world.RunFor(0.9f);
        Assert.False(controller.IsInTransition(0));
        world.RunFor(0.2f);
        Assert.True(controller.IsInTransition(0));
        world.RunFor(0.25f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Bent"));
    }

    [Fact]
    public void PlayFromCode_SwitchesAtOnceAtTheGivenTime()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var controller = TestRig.Animate(body, TwoPoses());
        world.Step(1f / 60f);
        controller.Play("Bent", 0, 0.5f);
        Assert.False(controller.IsInTransition(0));
        // The state reports its new time at once, but the bones take the pose only in the next
        // step.
        Assert.Equal(0.5f, controller.GetCurrentStateInfo(0).NormalizedTime);
        world.Step(1f / 60f);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), 89.5f, 90.5f);
    }

    /// <summary>
    /// Expected cycles are seconds × controller speed × state speed ÷ the two-second clip: 3 × 1 ×
    /// 1 ÷ 2 = 1.5. The count goes on past 1 instead of wrapping, and a speed of 0 holds it at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 3f, 1.5f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 2f, 0.5f)]
    [InlineData(0f, 1f, 2f, 0f)]
    public void NormalizedTime_CountsCyclesAtStateAndControllerSpeed(float controllerSpeed, float stateSpeed, float seconds, float expected)
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var setup = TestRig.OneLayer([], TestRig.State("Walk", TestRig.Hold("walk", 2f), speed: stateSpeed));
        var controller = TestRig.Animate(body, setup);
        controller.Speed = controllerSpeed;
        world.RunFor(seconds);
        var info = controller.GetCurrentStateInfo(0);
        Assert.InRange(info.NormalizedTime, expected - 0.01f, expected + 0.01f);
        // A state answers to its short name and to the name with its layer in front.
        Assert.True(info.IsName("Walk") && info.IsName("Base.Walk") && !info.IsName("Idle"));
    }

    [Fact]
    public void UnknownState_IsLoggedAndIgnored()
    {
        var sink = new CaptureLogSink();
        using var world = new World(new WorldOptions { LogSinks = [sink] });
        var controller = TestRig.Animate(TestRig.Build(world), TwoPoses());
        // The call must not throw: the controller stays in its state, and the log message names
        // the missing one.
        controller.CrossFade("Missing", 0.2f);
        world.Step(1f / 60f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Upright"));
        Assert.Contains(sink.Messages, m => m.Contains("'Missing'", StringComparison.Ordinal));
    }

    internal static AnimationSetup TwoPoses(bool uprightLoops = true) =>
        TestRig.OneLayer(
            [],
            TestRig.State("Upright", TestRig.Hold("upright", 1f, ("Spine", 0f)), uprightLoops),
            TestRig.State("Bent", TestRig.Hold("bent", 1f, ("Spine", 90f))));
}
