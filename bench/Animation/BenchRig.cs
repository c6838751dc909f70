/*
 * Supplies the animation benchmark with its own skeleton and animation set-up, both driven by one
 * bone table. Character turns the table into an entity hierarchy, while Setup builds the
 * parameters, the hand chain and two layers whose clips come from Cycle. Clips, mask and hand
 * chain refer to bones by name, so a renamed bone has to change in the table and in Setup and
 * Cycle together. Setup doesn't depend on any entity, so one result can be given to many
 * characters.
 */
using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Bench.Animation;

/// <summary>A 21-bone biped and a set-up of the size a player character uses.</summary>
internal static class BenchRig
{
    /// <summary>
    /// Ids of the same strings that Setup uses for the blend axes and float parameters; the
    /// spelling must agree for a value set through them to steer the blend.
    /// </summary>
    public static readonly int Horizontal = AnimationNames.Id("Horizontal");
    public static readonly int Vertical = AnimationNames.Id("Vertical");

    /// <summary>
    /// A parent must stand above its children, because Character looks it up among the bones
    /// already made. Positions are relative to the parent, and Hips must stay first, because Cycle
    /// starts its rotations at index 1.
    /// </summary>
    private static readonly (string Name, string? Parent, Vector3 Position)[] Bones =
    [
        ("Hips", null, new(0f, 1f, 0f)),
        ("Spine", "Hips", new(0f, 0.15f, 0f)),
        ("Chest", "Spine", new(0f, 0.2f, 0f)),
        ("Neck", "Chest", new(0f, 0.2f, 0f)),
        ("Head", "Neck", new(0f, 0.1f, 0f)),
        ("LeftShoulder", "Chest", new(-0.08f, 0.18f, 0f)),
        ("LeftUpperArm", "LeftShoulder", new(-0.1f, 0f, 0f)),
        ("LeftForearm", "LeftUpperArm", new(0f, -0.28f, 0f)),
        ("LeftHand", "LeftForearm", new(0f, -0.25f, 0f)),
        ("RightShoulder", "Chest", new(0.08f, 0.18f, 0f)),
        ("RightUpperArm", "RightShoulder", new(0.1f, 0f, 0f)),
        ("RightForearm", "RightUpperArm", new(0f, -0.28f, 0f)),
        ("RightHand", "RightForearm", new(0f, -0.25f, 0f)),
        ("LeftThigh", "Hips", new(-0.1f, -0.05f, 0f)),
        ("LeftShin", "LeftThigh", new(0f, -0.45f, 0f)),
        ("LeftFoot", "LeftShin", new(0f, -0.42f, 0f)),
        ("LeftToes", "LeftFoot", new(0f, -0.05f, 0.12f)),
        ("RightThigh", "Hips", new(0.1f, -0.05f, 0f)),
        ("RightShin", "RightThigh", new(0f, -0.45f, 0f)),
        ("RightFoot", "RightShin", new(0f, -0.42f, 0f)),
        ("RightToes", "RightFoot", new(0f, -0.05f, 0.12f)),
    ];

    public static Entity Character(World world, string name)
    {
        var body = world.Scenes.Active.CreateEntity(name);
        var made = new Dictionary<string, Entity>();
        foreach (var (bone, parent, position) in Bones)
        {
            // A bone without a parent hangs from the body entity itself; a parent not yet made
            // would throw here.
            var entity = (parent is null ? body : made[parent]).CreateChild(bone);
            entity.Transform.LocalPosition = position;
            made[bone] = entity;
        }

        return body;
    }

    public static AnimationSetup Setup()
    {
        var locomotion = new BlendSpace2D("Horizontal", "Vertical");
        var seed = 0;
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                // Arguments are evaluated left to right, so the length uses the seed before it is
                // incremented: the nine clips run from 0.9 s (seed 0) to 1.7 s (seed 8), each with
                // its own phase.
                var clip = Cycle($"move{x}{y}", 0.9f + (0.1f * seed), seed++);
                clip.RootTravel(new Vector3(x, 0f, y) * 1.4f);
                locomotion.Add(x, y, new ClipMotion(clip));
            }
        }

        var setup = new AnimationSetup("Bench")
        {
            Parameters = [AnimationParameter.Float("Horizontal"), AnimationParameter.Float("Vertical")],
            LeftHand = new HandChain("LeftUpperArm", "LeftForearm", "LeftHand", new Vector3(-1f, -1f, -1f)),
        };
        setup.AddLayer(new AnimationLayerSetup("Base") { HandGoalPass = true, States = [new AnimationState("Locomotion", locomotion)] });
        setup.AddLayer(new AnimationLayerSetup("Upper")
        {
            Mask = BoneMask.Below("Spine"),
            States = [new AnimationState("Aim", new ClipMotion(Cycle("aim", 1.3f, 42)))],
        });
        return setup;
    }

    public static void Animate(AnimationSystem system, float deltaSeconds) => system.OnAnimate(deltaSeconds);

    /// <summary>Five keys per bone on every bone below the hips: a stand-in for a hand-authored cycle.</summary>
    private static AnimationClip Cycle(string name, float seconds, int seed)
    {
        var clip = new AnimationClip(name, seconds);
        for (var b = 1; b < Bones.Length; b++)
        {
            var keys = new (float, Quaternion)[5];
            for (var k = 0; k < keys.Length; k++)
            {
                // The first and last keys are a full turn apart in phase, so the cycle ends in the
                // pose it began with.
                var phase = (k / 4f * MathF.Tau) + b + seed;
                keys[k] = (seconds * k / 4f, GameMath.Euler(20f * MathF.Sin(phase), 5f * MathF.Cos(phase), 3f * MathF.Sin(2f * phase)));
            }

            clip.Rotate(Bones[b].Name, keys);
        }

        clip.Move("Hips", (0f, new Vector3(0f, 1f, 0f)), (seconds / 2f, new Vector3(0f, 1.03f, 0f)), (seconds, new Vector3(0f, 1f, 0f)));
        return clip;
    }
}
