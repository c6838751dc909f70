/*
 * Checks how clips are mixed by parameters along one axis and across two, how long a mixed cycle
 * lasts, and that a motion belongs to one setup. The blend tests put a blend space into a single
 * state, set its parameters, step the world and compare bone angles with the weighted ones. Clip
 * builds the constant poses they mix.
 */
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

public class BlendSpaceTests
{
    /// <summary>
    /// A vertical value of 0.5 lies midway between idle at 0 and forward at 40 degrees, so the
    /// thigh reads 20. A value of -2 lies beyond the last motion at -1 and stays at -40 instead of
    /// growing to -80.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 40f, 0f)]
    [InlineData(1f, 0f, 0f, 40f)]
    [InlineData(0f, 0.5f, 20f, 0f)]
    [InlineData(-1f, 0f, 0f, -40f)]
    [InlineData(0f, -2f, -40f, 0f)]
    public void TwoDimensionalBlend_WeighsTheMotionsAroundTheParameters(float horizontal, float vertical, float thigh, float spine)
    {
        using var world = new World();
        var body = TestRig.Build(world);
        // Forward and back move only the thigh, right and left only the spine, so each axis is
        // read from its own bone and a wrong weight on the other shows up.
        var locomotion = new BlendSpace2D("Horizontal", "Vertical")
            .Add(0f, 0f, Clip("idle"))
            .Add(0f, 1f, Clip("forward", ("LeftThigh", 40f)))
            .Add(0f, -1f, Clip("back", ("LeftThigh", -40f)))
            .Add(1f, 0f, Clip("right", ("Spine", 40f)))
            .Add(-1f, 0f, Clip("left", ("Spine", -40f)));
        var setup = TestRig.OneLayer(
            [AnimationParameter.Float("Horizontal"), AnimationParameter.Float("Vertical")],
            new AnimationState("Locomotion", locomotion));
        var controller = TestRig.Animate(body, setup);
        controller.SetFloat("Horizontal", horizontal);
        controller.SetFloat("Vertical", vertical);
        world.Step(1f / 60f);

        Assert.InRange(TestRig.PitchOf(body, "LeftThigh"), thigh - 1f, thigh + 1f);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), spine - 1f, spine + 1f);
    }

    /// <summary>
    /// Speed 1.5 is halfway between walk at 60 and run at 80, which gives 70. Speed 9 is past the
    /// last entry and holds at 80.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 30f)]
    [InlineData(1f, 60f)]
    [InlineData(1.5f, 70f)]
    [InlineData(9f, 80f)]
    public void OneDimensionalBlend_InterpolatesBetweenNeighbours(float speed, float thigh)
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var blend = new BlendSpace1D("Speed")
            .Add(0f, Clip("idle"))
            .Add(1f, Clip("walk", ("LeftThigh", 60f)))
            .Add(2f, Clip("run", ("LeftThigh", 80f)));
        var controller = TestRig.Animate(body, TestRig.OneLayer([AnimationParameter.Float("Speed")], new AnimationState("Move", blend)));
        controller.SetFloat("Speed", speed);
        world.Step(1f / 60f);
        Assert.InRange(TestRig.PitchOf(body, "LeftThigh"), thigh - 1f, thigh + 1f);
    }

    [Fact]
    public void BlendedClips_PlayInStepAtTheWeightedLength()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        // With the parameter's default of 0.5 the cycle lasts 0.5 × 2 s + 0.5 × 1 s = 1.5 s, so a
        // run of 1.5 s completes one cycle.
        var blend = new BlendSpace1D("Speed").Add(0f, new ClipMotion(new AnimationClip("slow", 2f))).Add(1f, new ClipMotion(new AnimationClip("fast", 1f)));
        var controller = TestRig.Animate(body, TestRig.OneLayer([AnimationParameter.Float("Speed", 0.5f)], new AnimationState("Move", blend)));
        world.RunFor(1.5f);
        var info = controller.GetCurrentStateInfo(0);
        Assert.InRange(info.Length, 1.49f, 1.51f);
        Assert.InRange(info.NormalizedTime, 0.99f, 1.01f);
    }

    [Fact]
    public void Motion_CannotBeSharedBetweenSetups()
    {
        var motion = Clip("idle");
        // This setup is never attached to a controller and so does not claim the motion. The next
        // one is attached and does, which makes attaching the third throw.
        _ = TestRig.OneLayer([], new AnimationState("A", motion));
        using var world = new World();
        TestRig.Animate(TestRig.Build(world), TestRig.OneLayer([], new AnimationState("A", motion)));
        var second = TestRig.OneLayer([], new AnimationState("A", motion));
        Assert.Throws<InvalidOperationException>(() => TestRig.Animate(TestRig.Build(world, "Other"), second));
    }

    /// <summary>
    /// A clip given no bones moves nothing and leaves the rig at its rest angles, which serves as
    /// idle.
    /// </summary>
    private static ClipMotion Clip(string name, params (string Bone, float Pitch)[] bones) => new(TestRig.Hold(name, 1f, bones));
}
