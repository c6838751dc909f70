/*
 * Checks how animation controllers run inside the world's step: which ones advance, when the pose
 * reaches the bones, and what a new setup or a changed skeleton does. The tests build a rig with
 * TestRig, attach a controller and step the world, then read back state or bone angles. The clips
 * hold one constant pose, so an expected angle does not depend on how far the clip has played.
 * Variant supplies setups to swap, and SpineProbe records what a late-frame component sees.
 */
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

public class AnimationSystemTests
{
    [Fact]
    public void EnabledControllers_AdvanceInTheAnimationStep_DisabledOnesHold()
    {
        using var world = new World();
        var playing = TestRig.Animate(TestRig.Build(world, "A"), CrossFadeTests.TwoPoses());
        var held = TestRig.Animate(TestRig.Build(world, "B"), CrossFadeTests.TwoPoses());
        held.Enabled = false;
        world.RunFor(0.5f);

        // Two controllers exist but only the enabled one is counted. Half a second of a one-second
        // clip gives it a normalised time of 0.5, while the held one stays at exactly 0.
        Assert.Equal(1, world.Get<AnimationSystem>().Count);
        Assert.InRange(playing.GetCurrentStateInfo(0).NormalizedTime, 0.49f, 0.51f);
        Assert.Equal(0f, held.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void PoseIsOnTheBones_BeforeTheAfterUpdateCalls()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var controller = TestRig.Animate(body, CrossFadeTests.TwoPoses());
        var probe = body.AddComponent<SpineProbe>();
        world.Step(1f / 60f);
        // Play is called between two steps, so the probe's last reading comes from the first step
        // with the new pose. Were the bones written after the late-frame calls, it would still see
        // the upright 0 degrees.
        controller.Play("Bent");
        world.Step(1f / 60f);
        Assert.InRange(probe.SeenPitch, 89.5f, 90.5f);
    }

    [Fact]
    public void SwappingTheSetup_StartsTheVariantFresh()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var controller = TestRig.Animate(body, Variant("Shamble", 20f));
        controller.SetFloat("Speed", 1f);
        world.RunFor(0.5f);

        controller.Setup = Variant("Lurch", -35f);
        // The parameter is back at 0 as soon as the setup is assigned, before any step.
        Assert.Equal(0f, controller.GetFloat("Speed"));
        world.Step(1f / 60f);
        Assert.True(controller.GetCurrentStateInfo(0).IsName("Idle"));
        // Both variants name their state Idle, so the angle tells them apart: -35 after a single
        // step means that the new clip plays without fading from 20.
        Assert.InRange(TestRig.PitchOf(body, "Spine"), -35.5f, -34.5f);
    }

    [Fact]
    public void Rebind_TakesBonesAddedLater()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var controller = TestRig.Animate(body, CrossFadeTests.TwoPoses());
        world.Step(1f / 60f);
        var grip = body.FindDeep("RightHand")!.CreateChild("Grip");
        // Bones are looked up among those bound earlier, so a child created since then stays
        // unknown until Rebind.
        Assert.Null(controller.FindBone("Grip"));

        controller.Rebind();
        Assert.Same(grip.Transform, controller.FindBone("Grip"));
        world.Step(1f / 60f);
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void EntitiesNoClipMoves_StayWhereTheGamePutsThem()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        var socket = body.FindDeep("RightHand")!.CreateChild("Socket");
        TestRig.Animate(body, CrossFadeTests.TwoPoses());
        world.Step(1f / 60f);
        // No clip names the socket, so the values set here must survive the next frames while the
        // controller goes on posing the spine.
        socket.Transform.LocalPosition = new System.Numerics.Vector3(0.1f, 0.2f, 0.3f);
        socket.Transform.LocalRotation = GameMath.Euler(0f, 45f, 0f);
        world.RunFrames(3);
        Assert.Equal(new System.Numerics.Vector3(0.1f, 0.2f, 0.3f), socket.Transform.LocalPosition);
        Assert.InRange(GameMath.Angle(socket.Transform.LocalRotation, GameMath.Euler(0f, 45f, 0f)), 0f, 0.01f);
        Assert.InRange(TestRig.PitchOf(body, "Spine"), -0.5f, 0.5f);
    }

    [Fact]
    public void MarkersSharingAName_UnderTheBones_AreAllowed_WhileNoClipMovesThatName()
    {
        using var world = new World();
        var body = TestRig.Build(world);
        // Two entities share a name below the bones. That does no harm while the clips move only
        // the spine, but the name is ambiguous, so FindBone gives null for it.
        var markers = new[] { body.FindDeep("RightHand")!.CreateChild("Marker"), body.FindDeep("LeftHand")!.CreateChild("Marker") };
        var hands = TestRig.OneLayer([], TestRig.State("Idle", TestRig.Hold("Spine bent", 1f, ("Spine", 20f))));
        var controller = TestRig.Animate(body, hands);
        world.RunFrames(2);

        Assert.False(world.Log.HasFaults, string.Join("\n", world.Log.Faults));
        Assert.InRange(TestRig.PitchOf(body, "Spine"), 19.5f, 20.5f);
        Assert.Null(controller.FindBone("Marker"));
        Assert.All(markers, m => Assert.True(m.Transform.LocalRotation.IsIdentity));

        var turnsTheMarker = TestRig.OneLayer([], TestRig.State("Idle", TestRig.Hold("Marker turned", 1f, ("Marker", 30f))));
        // Once a clip moves the shared name, assigning the setup itself throws, and the message
        // names the marker.
        var refused = Assert.Throws<InvalidOperationException>(() => controller.Setup = turnsTheMarker);
        Assert.Contains("'Marker'", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// State and parameter names are the same for each variant; only the clip's name and the
    /// spine's pitch differ.
    /// </summary>
    private static AnimationSetup Variant(string name, float pitch)
    {
        var setup = TestRig.OneLayer([AnimationParameter.Float("Speed")], TestRig.State("Idle", TestRig.Hold(name, 1f, ("Spine", pitch))));
        return setup;
    }

    /// <summary>
    /// Keeps only the latest frame's reading, since each late frame overwrites it.
    /// </summary>
    private sealed class SpineProbe : Component, ILateFrameUpdate
    {
        public float SeenPitch { get; private set; }

        public void OnLateFrame() => SeenPitch = TestRig.PitchOf(Entity, "Spine");
    }
}
