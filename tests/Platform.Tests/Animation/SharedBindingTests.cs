using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

/// <summary>
/// Skeletons of one shape share what their binding works out: a copy bound after others must play exactly as one
/// bound alone, whatever the others are, and set-ups or shapes that differ must not leak into each other.
/// </summary>
public class SharedBindingTests
{
    private const int Frames = 45;

    /// <summary>Ways the copy under test may differ from the skeletons bound before it (which are always <see cref="TestRig.Build"/>'s).</summary>
    public static TheoryData<string> Copies => ["same shape", "head under the hips", "grip in the hand", "head turned at rest", "arms swapped"];

    [Theory]
    [MemberData(nameof(Copies))]
    public void ACopyBoundAfterOthers_PlaysTheSamePosesAsOneBoundAloneInItsWorld(string copy)
    {
        using var alone = new World();
        var expected = Play(alone, copy);

        using var crowded = new World();
        var earlier = new[] { TestRig.Build(crowded, "First"), TestRig.Build(crowded, "Second") };
        foreach (var body in earlier)
        {
            TestRig.Animate(body, Layered());
        }

        crowded.RunFrames(10);
        var played = Play(crowded, copy);

        Assert.Equal(expected.Length, played.Length);
        for (var frame = 0; frame < expected.Length; frame++)
        {
            Assert.True(expected[frame].SequenceEqual(played[frame]), $"frame {frame}: {Describe(played[frame])} where alone {Describe(expected[frame])}");
        }

        Assert.False(crowded.Log.HasFaults, string.Join("\n", crowded.Log.Faults));
    }

    /// <summary>
    /// Two copies of one shape playing one set-up differently at once (each cuts a fade short, so fades on from the pose
    /// it had reached, at other moments; the second turns its masked layer down), the second resting as the first or
    /// not, the masked layer overriding or adding.
    /// </summary>
    public static TheoryData<string, bool> Pairs => new()
    {
        { "same shape", false },
        { "same shape", true },
        { "head turned at rest", false },
        { "head turned at rest", true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TwoCopiesPosedDifferentlyAtOnce_EachPlaysAsItDoesAlone(string second, bool additive)
    {
        var fades = new Playing("same shape", [(12, "Hunch"), (20, "Stride")], LowerAt: -1);
        var lowers = new Playing(second, [(6, "Hunch"), (16, "Stride")], LowerAt: 8);
        using var firstAlone = new World();
        using var secondAlone = new World();
        var expected = new[] { PlayAll(firstAlone, additive, fades)[0], PlayAll(secondAlone, additive, lowers)[0] };

        using var together = new World();
        var played = PlayAll(together, additive, fades, lowers);

        for (var copy = 0; copy < 2; copy++)
        {
            for (var frame = 0; frame < Frames; frame++)
            {
                Assert.True(expected[copy][frame].SequenceEqual(played[copy][frame]), $"copy {copy}, frame {frame}: {Describe(played[copy][frame])} where alone {Describe(expected[copy][frame])}");
            }
        }

        // Played differently, they are posed differently: the comparison above would see one disturbing the other.
        Assert.False(played[0][Frames - 1].SequenceEqual(played[1][Frames - 1]));
        Assert.False(together.Log.HasFaults, string.Join("\n", together.Log.Faults));
    }

    [Fact]
    public void TwoSetupsOnOneShape_MoveOnlyTheirOwnBones_AndASwitchedCopyPlaysAsTheOther()
    {
        using var world = new World();
        var bodies = new[] { TestRig.Build(world, "A"), TestRig.Build(world, "B"), TestRig.Build(world, "Switched") };
        var bendsTheSpine = TestRig.OneLayer([], TestRig.State("Idle", TestRig.Hold("spine", 1f, ("Spine", 20f))));
        var nodsTheHead = TestRig.OneLayer([], TestRig.State("Idle", TestRig.Hold("head", 1f, ("Head", 30f))));
        TestRig.Animate(bodies[0], bendsTheSpine);
        TestRig.Animate(bodies[1], nodsTheHead);
        var switched = TestRig.Animate(bodies[2], bendsTheSpine);
        world.RunFrames(3);

        switched.Setup = nodsTheHead;
        foreach (var body in bodies)
        {
            // The game's own turns of the bones a set-up leaves alone must stay.
            SetPitch(body, "Head", body == bodies[0] ? -7f : 30f);
            SetPitch(body, "Spine", body == bodies[0] ? 20f : -7f);
        }

        world.RunFrames(3);
        Assert.InRange(TestRig.PitchOf(bodies[0], "Spine"), 19.5f, 20.5f);
        Assert.InRange(TestRig.PitchOf(bodies[0], "Head"), -7.5f, -6.5f);
        foreach (var body in bodies[1..])
        {
            Assert.InRange(TestRig.PitchOf(body, "Head"), 29.5f, 30.5f);
            Assert.InRange(TestRig.PitchOf(body, "Spine"), -7.5f, -6.5f);
        }
    }

    [Fact]
    public void EveryCopy_RefusesAClipThatMovesANameItsEntitiesShare()
    {
        using var world = new World();
        var turnsTheMarker = TestRig.OneLayer([], TestRig.State("Idle", TestRig.Hold("marker", 1f, ("Marker", 30f))));
        foreach (var name in new[] { "First", "Second" })
        {
            var body = TestRig.Build(world, name);
            body.FindDeep("RightHand")!.CreateChild("Marker");
            body.FindDeep("LeftHand")!.CreateChild("Marker");
            var controller = body.AddComponent<AnimationController>();
            Assert.NotNull(controller.FindBone("Spine"));
            var refused = Assert.Throws<InvalidOperationException>(() => controller.Setup = turnsTheMarker);
            Assert.Contains($"'{name}'", refused.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>Builds the copy, animates it with <see cref="Layered"/> and records every bone's local pose each frame, a cross-fade on the way.</summary>
    private static (Quaternion, Vector3)[][] Play(World world, string copy) => PlayAll(world, false, new Playing(copy, [(12, "Hunch")], LowerAt: -1))[0];

    /// <summary>
    /// Builds the copies, animates them with one <see cref="Layered"/> set-up, directs them as their plays say and records every
    /// bone's local pose of each, each frame.
    /// </summary>
    private static (Quaternion, Vector3)[][][] PlayAll(World world, bool additive, params Playing[] plays)
    {
        var bodies = plays.Select(play => Build(world, play.Copy)).ToArray();
        var setup = Layered(additive);
        var controllers = bodies.Select(body => TestRig.Animate(body, setup)).ToArray();
        var poses = plays.Select(_ => new (Quaternion, Vector3)[Frames][]).ToArray();
        for (var frame = 0; frame < Frames; frame++)
        {
            for (var i = 0; i < plays.Length; i++)
            {
                foreach (var (at, state) in plays[i].Fades)
                {
                    if (frame == at)
                    {
                        controllers[i].CrossFadeSeconds(state, 0.3f, 0);
                    }
                }

                if (frame == plays[i].LowerAt)
                {
                    controllers[i].SetLayerWeight(1, 0.2f);
                }
            }

            world.Step(1f / 60f);
            for (var i = 0; i < plays.Length; i++)
            {
                poses[i][frame] = [.. bodies[i].SelfAndDescendants().Skip(1).Select(e => (e.Transform.LocalRotation, e.Transform.LocalPosition))];
            }
        }

        return poses;
    }

    private static Entity Build(World world, string copy)
    {
        var body = TestRig.Build(world, "Copy");
        switch (copy)
        {
            case "head under the hips":
                body.FindDeep("Head")!.SetParent(body.FindDeep("Hips"), worldPositionStays: false);
                break;
            case "grip in the hand":
                body.FindDeep("RightHand")!.CreateChild("Grip").Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
                break;
            case "head turned at rest":
                body.FindDeep("Head")!.Transform.LocalRotation = GameMath.Euler(0f, 25f, 0f);
                break;
            case "arms swapped":
                var chest = body.FindDeep("Chest")!;
                chest.FindDeep("LeftUpperArm")!.Name = "Tmp";
                chest.FindDeep("RightUpperArm")!.Name = "LeftUpperArm";
                chest.FindDeep("Tmp")!.Name = "RightUpperArm";
                break;
        }

        return body;
    }

    /// <summary>
    /// A base layer fading from a stride to a hunch that leaves the head and legs at rest, under a layer masked to the
    /// chest and what hangs from it (overriding or <paramref name="additive"/>), so bindings, rest poses and masks all
    /// show in the pose.
    /// </summary>
    private static AnimationSetup Layered(bool additive = false)
    {
        var setup = new AnimationSetup("Layered") { LeftHand = TestRig.LeftArm };
        setup.AddLayer(new AnimationLayerSetup("Base")
        {
            States =
            [
                TestRig.State("Stride", TestRig.Hold("stride", 1f, ("LeftThigh", 30f), ("Spine", 10f), ("Head", 5f))),
                TestRig.State("Hunch", TestRig.Hold("hunch", 1f, ("Spine", 40f))),
            ],
        });
        setup.AddLayer(new AnimationLayerSetup("Upper")
        {
            Mask = BoneMask.Below("Chest"),
            DefaultWeight = 0.6f,
            Additive = additive,
            States = [TestRig.State("Aim", TestRig.Hold("aim", 1f, ("LeftThigh", -60f), ("Head", -20f), ("LeftForearm", 35f)))],
        });
        return setup;
    }

    private static void SetPitch(Entity body, string bone, float degrees) => body.FindDeep(bone)!.Transform.LocalRotation = TestRig.Pitch(degrees);

    private static string Describe((Quaternion Rotation, Vector3 Position)[] pose) => string.Join("; ", pose.Select(p => $"{p.Rotation} {p.Position}"));

    /// <summary>How one copy is played: fading over 0.3 s to a state at each frame given, turning its masked layer down at a frame (-1: never).</summary>
    private sealed record Playing(string Copy, (int Frame, string State)[] Fades, int LowerAt);
}
