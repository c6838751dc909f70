/*
 * Checks how animation layers combine into one pose: by weight, by bone mask, additively and
 * through an empty state. Each test builds a two-layer set-up from clips that hold fixed pitches,
 * runs the world and reads the bones' pitch in degrees. Because the clips do not move, the
 * expected angles follow from the weights alone and not from the moment of reading.
 */
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

public class LayerTests
{
    /// <summary>
    /// The spine goes from the base layer's 10 degrees to the upper layer's 45 by weight: at 0.5 it
    /// is 10 + 0.5 * 35 = 27.5. The thigh keeps the base's 30, since the mask starts at the spine,
    /// and the shin, which no clip turns, stays at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 45f)]
    [InlineData(0.5f, 27.5f)]
    [InlineData(0f, 10f)]
    public void MaskedLayer_OverridesTheUpperBodyByItsWeightAndLeavesTheLegs(float weight, float expectedSpine)
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var controller = TestRig.Animate(body, UpperOverLegs());
        controller.SetLayerWeight(1, weight);
        world.RunFor(0.3f);

        Assert.InRange(TestRig.PitchOf(body, "Spine"), expectedSpine - 0.5f, expectedSpine + 0.5f);
        Assert.InRange(TestRig.PitchOf(body, "LeftThigh"), 29.5f, 30.5f);
        Assert.InRange(TestRig.PitchOf(body, "RightShin"), -0.5f, 0.5f);
    }

    [Fact]
    public void LayersStep_TheirOwnStatesIndependently()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var controller = TestRig.Animate(body, UpperOverLegs());
        Assert.Equal(1, controller.GetLayerIndex("Upper"));
        controller.CrossFadeSeconds("Relaxed", 0f, controller.GetLayerIndex("Upper"));
        world.RunFor(0.2f);
        Assert.True(controller.GetCurrentStateInfo(1).IsName("Relaxed"));
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Stride"));
        // The relaxed clip turns no bone, yet the spine reads 0 and not the base's 10: an
        // overriding layer at full weight also decides the masked bones its clip leaves out.
        Assert.InRange(TestRig.PitchOf(body, "Spine"), -0.5f, 0.5f);
    }

    /// <summary>
    /// The layer's 20 degrees are scaled by its weight and added to the base's 10, so weight 0.5
    /// gives 20. The thigh stays at 30 and not 70 because the mask leaves it out.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(0.5f, 20f)]
    public void AdditiveLayer_AddsItsTurnOnTopOfTheBase(float weight, float expectedSpine)
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var setup = new AnimationSetup("Additive");
        setup.AddLayer(new AnimationLayerSetup("Base") { States = [TestRig.State("Lean", TestRig.Hold("lean", 1f, ("Spine", 10f), ("LeftThigh", 30f)))] });
        setup.AddLayer(new AnimationLayerSetup("Recoil")
        {
            Additive = true,
            Mask = BoneMask.Below("Spine"),
            States = [TestRig.State("Kick", TestRig.Hold("kick", 1f, ("Spine", 20f), ("LeftThigh", 40f)))],
        });
        var controller = TestRig.Animate(body, setup);
        controller.SetLayerWeight(1, weight);
        world.Step(1f / 60f);

        Assert.InRange(TestRig.PitchOf(body, "Spine"), expectedSpine - 0.5f, expectedSpine + 0.5f);
        Assert.InRange(TestRig.PitchOf(body, "LeftThigh"), 29.5f, 30.5f);
    }

    [Fact]
    public void EmptyState_LeavesTheLayersBelowAndFadesTheLayerInAndOut()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var setup = new AnimationSetup("Empty");
        setup.AddLayer(new AnimationLayerSetup("Base") { States = [TestRig.State("Lean", TestRig.Hold("lean", 1f, ("Spine", 10f)))] });
        setup.AddLayer(new AnimationLayerSetup("Action")
        {
            States = [AnimationState.Empty("Empty"), TestRig.State("Wave", TestRig.Hold("wave", 1f, ("Spine", 40f)))],
        });
        var controller = TestRig.Animate(body, setup);
        world.RunFor(0.2f);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), 9.5f, 10.5f);

        // The fade from the empty state raises the layer's influence from nothing. Halfway
        // through, the spine is at 10 + 0.5 * 30 = 25, and the range of 2 degrees either way
        // allows for about 0.03 s of timing error.
        controller.CrossFadeSeconds("Wave", 0.5f, 1);
        world.RunFor(0.25f);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), 23f, 27f);
        world.RunFor(0.3f);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), 39.5f, 40.5f);

        // Fading back to the empty state gives the spine back to the base layer. The 0.25 s run
        // outlasts the 0.2 s fade, so the full 10 degrees must be back.
        controller.CrossFadeSeconds("Empty", 0.2f, 1);
        world.RunFor(0.25f);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), 9.5f, 10.5f);
    }

    /// <summary>
    /// Both layers start in their first state. The aim clip also turns the thigh by -60 degrees, so
    /// a mask that let it through would show in the leg.
    /// </summary>
    private static AnimationSetup UpperOverLegs()
    {
        var setup = new AnimationSetup("Layers");
        setup.AddLayer(new AnimationLayerSetup("Base")
        {
            States = [TestRig.State("Stride", TestRig.Hold("stride", 1f, ("LeftThigh", 30f), ("Spine", 10f)))],
        });
        setup.AddLayer(new AnimationLayerSetup("Upper")
        {
            Mask = BoneMask.Below("Spine"),
            States =
            [
                TestRig.State("Aim", TestRig.Hold("aim", 1f, ("LeftThigh", -60f), ("Spine", 45f))),
                TestRig.State("Relaxed", TestRig.Hold("relaxed", 1f)),
            ],
        });
        return setup;
    }
}
