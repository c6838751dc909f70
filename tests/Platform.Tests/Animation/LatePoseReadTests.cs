using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

/// <summary>
/// A pose goes onto the bones when something first touches them, not in the step: two bodies play the same set-up
/// under the same changes (a blend parameter, layer weights, fades cut short, an empty state, an additive layer that
/// moves the hips), one read after every frame, the other only now and then and by different ways in. Whenever the
/// second is read it stands exactly as the first: what the game changed after a step never leaks into that step's pose.
/// Nor does a pose, once written, take a bone farther than the step reserved for it before writing it.
/// </summary>
public sealed class LatePoseReadTests
{
    private const int Frames = 240;

    public enum Touch
    {
        /// <summary>A bone's own local rotation.</summary>
        LocalRotation,

        /// <summary>A bone's world position.</summary>
        WorldPosition,

        /// <summary>The world position of a socket no clip moves, under the hand.</summary>
        Socket,

        /// <summary>A bone set by the game (its rotation) before anything read the pose, then read.</summary>
        GameWrite,
    }

    [Theory]
    [InlineData(Touch.LocalRotation, 1, 1)]
    [InlineData(Touch.LocalRotation, 5, 2)]
    [InlineData(Touch.WorldPosition, 3, 3)]
    [InlineData(Touch.WorldPosition, 11, 4)]
    [InlineData(Touch.Socket, 4, 5)]
    [InlineData(Touch.GameWrite, 7, 6)]
    public void ABodyReadNowAndThen_StandsAsOneReadEveryFrame(Touch touch, int readEvery, int seed)
    {
        using var world = new World();
        var setup = Setup();
        var watched = Body(world, "Watched", setup);
        var lazy = Body(world, "Lazy", setup);
        var random = new Random(seed);
        var compared = 0;
        for (var frame = 0; frame < Frames; frame++)
        {
            world.Step(1f / 60f);
            var reserved = Reserved(watched.Entity);
            var watchedStance = Stance(watched.Entity);
            AssertWithin(reserved, watched.Entity);
            if (frame % readEvery == 0)
            {
                if (touch == Touch.GameWrite)
                {
                    // The game bends the head after the animation step, on both bodies alike: on the lazy one before its pose is written.
                    var bend = TestRig.Pitch(random.Next(-30, 30));
                    watched.Entity.FindDeep("Head")!.Transform.LocalRotation = bend;
                    lazy.Entity.FindDeep("Head")!.Transform.LocalRotation = bend;
                }

                var expected = touch == Touch.GameWrite ? Stance(watched.Entity) : watchedStance;
                Assert.Equal($"{Touched(watched.Entity, touch)} | {expected}", Read(lazy.Entity, touch));
                compared++;
            }

            // After the step and before any read of the lazy body: every kind of change the game makes.
            Change(random, frame, watched, lazy);
        }

        Assert.True(compared >= Frames / 11);
    }

    /// <summary>A body left alone after its last step: whatever is set on its controller later, the pose read is that step's.</summary>
    [Fact]
    public void AStepsPose_ReadAfterItsParametersAndWeightsChanged_IsTheStepsPose()
    {
        using var world = new World();
        var setup = Setup();
        var watched = Body(world, "Watched", setup);
        var lazy = Body(world, "Lazy", setup);
        world.RunFor(0.5f);
        var expected = Stance(watched.Entity);

        lazy.SetFloat("Speed", 1f);
        lazy.SetLayerWeight(1, 0.2f);
        lazy.SetLayerWeight(2, 0f);

        Assert.Equal(expected, Stance(lazy.Entity));
    }

    private static void Change(Random random, int frame, params AnimationController[] controllers)
    {
        var speed = (float)random.NextDouble();
        var upper = random.Next(3) * 0.5f;
        var lean = random.Next(4) == 0 ? 0f : (float)random.NextDouble();
        string? fadeTo = random.Next(9) switch
        {
            0 => "Move",
            1 => "Idle",
            2 => "Nothing",
            _ => null,
        };
        var fadeSeconds = random.Next(3) * 0.1f;
        foreach (var controller in controllers)
        {
            controller.SetFloat("Speed", speed);
            controller.SetLayerWeight(1, upper);
            controller.SetLayerWeight(2, lean);
            if (fadeTo is not null)
            {
                controller.CrossFadeSeconds(fadeTo, fadeSeconds, 0);
            }

            if (frame % 13 == 0)
            {
                controller.CrossFadeSeconds(frame % 26 == 0 ? "Wave" : "Rest", 0.15f, 1);
            }
        }
    }

    private static AnimationController Body(World world, string name, AnimationSetup setup)
    {
        var body = TestRig.Build(world, name);
        body.FindDeep("LeftHand")!.CreateChild("Socket").Transform.LocalPosition = new Vector3(0f, -0.1f, 0.05f);
        return TestRig.Animate(body, setup);
    }

    /// <summary>
    /// A base layer that blends a walk into a run by "Speed", an idle and an empty state; an arms layer; an additive
    /// layer that sways the spine and lifts the hips further than they ever stood.
    /// </summary>
    private static AnimationSetup Setup()
    {
        var walk = new AnimationClip("walk", 1f)
            .Rotate("LeftThigh", (0f, TestRig.Pitch(-20f)), (0.5f, TestRig.Pitch(20f)), (1f, TestRig.Pitch(-20f)))
            .Rotate("Spine", (0f, TestRig.Pitch(5f)), (1f, TestRig.Pitch(-5f)))
            .Move("Hips", (0f, new Vector3(0f, 1f, 0f)), (0.5f, new Vector3(0f, 0.95f, 0.02f)), (1f, new Vector3(0f, 1f, 0f)));
        var run = new AnimationClip("run", 0.6f)
            .Rotate("LeftThigh", (0f, TestRig.Pitch(-50f)), (0.3f, TestRig.Pitch(45f)), (0.6f, TestRig.Pitch(-50f)))
            .Rotate("Chest", (0f, TestRig.Pitch(15f)), (0.6f, TestRig.Pitch(10f)));
        var idle = TestRig.Hold("idle", 2f, ("Head", 12f), ("RightUpperArm", -8f));
        var wave = new AnimationClip("wave", 0.8f)
            .Rotate("LeftUpperArm", (0f, TestRig.Pitch(-90f)), (0.4f, TestRig.Pitch(-150f)), (0.8f, TestRig.Pitch(-90f)))
            .Rotate("LeftForearm", (0f, TestRig.Pitch(10f)), (0.8f, TestRig.Pitch(70f)));
        var rest = TestRig.Hold("rest", 1f, ("LeftUpperArm", 5f));
        var sway = new AnimationClip("sway", 1.3f)
            .Rotate("Spine", (0f, GameMath.Euler(0f, 0f, -10f)), (0.65f, GameMath.Euler(0f, 0f, 10f)), (1.3f, GameMath.Euler(0f, 0f, -10f)))
            .Move("Hips", (0f, new Vector3(0f, 1f, 0f)), (0.65f, new Vector3(0.1f, 1.3f, 0f)), (1.3f, new Vector3(0f, 1f, 0f)));

        var setup = new AnimationSetup("Late reads") { Parameters = [AnimationParameter.Float("Speed")] };
        setup.AddLayer(new AnimationLayerSetup("Base")
        {
            States =
            [
                new AnimationState("Move", new BlendSpace1D("Speed").Add(0f, new ClipMotion(walk)).Add(1f, new ClipMotion(run))),
                TestRig.State("Idle", idle),
                new AnimationState("Nothing", null),
            ],
        });
        setup.AddLayer(new AnimationLayerSetup("Arms")
        {
            Mask = BoneMask.Below("LeftUpperArm"),
            States = [TestRig.State("Wave", wave), TestRig.State("Rest", rest)],
        });
        setup.AddLayer(new AnimationLayerSetup("Sway") { Additive = true, States = [TestRig.State("Sway", sway)] });
        return setup;
    }

    /// <summary>Per bone below the body, what the step reserved for its pose: its longest offset and its drift from rest.</summary>
    private static List<(Transform Bone, float Longest, float Drift)> Reserved(Entity body) =>
        [.. body.SelfAndDescendants().Skip(1).Select(e => (e.Transform, e.Transform.LongestOffset, e.Transform.Anchoring.Drift))];

    /// <summary>Every bone, as its pose put it, lies within what was reserved for it before the pose was written.</summary>
    private static void AssertWithin(List<(Transform Bone, float Longest, float Drift)> reserved, Entity body)
    {
        Assert.Equal(reserved.Select(r => r.Bone), body.SelfAndDescendants().Skip(1).Select(e => e.Transform));
        foreach (var (bone, longest, drift) in reserved)
        {
            Assert.True(bone.LocalPosition.Length() <= longest, $"{bone.Entity.Name} at {bone.LocalPosition.Length()} m, {longest} m reserved");
            Assert.True(Vector3.Distance(bone.LocalPosition, bone.Anchoring.Anchor) <= drift, $"{bone.Entity.Name} {Vector3.Distance(bone.LocalPosition, bone.Anchoring.Anchor)} m from rest, {drift} m reserved");
        }
    }

    /// <summary>Every bone's local values and world position, in one text (exact: the same pose gives the same text).</summary>
    private static string Stance(Entity body) =>
        string.Join(';', body.SelfAndDescendants().Skip(1).Select(e =>
            $"{e.Name} {e.Transform.LocalRotation} {e.Transform.LocalPosition} {e.Transform.Position}"));

    /// <summary>The lazy body read first by one way in, then in full.</summary>
    private static string Read(Entity body, Touch touch) => $"{Touched(body, touch)} | {Stance(body)}";

    private static string Touched(Entity body, Touch touch) => touch switch
    {
        Touch.LocalRotation => body.FindDeep("RightShin")!.Transform.LocalRotation.ToString(),
        Touch.WorldPosition => body.FindDeep("Head")!.Transform.Position.ToString(),
        Touch.Socket => body.FindDeep("Socket")!.Transform.Position.ToString(),
        _ => body.FindDeep("Head")!.Transform.LocalRotation.ToString(),
    };
}
