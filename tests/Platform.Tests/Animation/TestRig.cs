/*
 * Builds the skeleton and the animation pieces that the animation tests share. A test makes a body
 * with Build, makes clips with Hold, wraps them with State and OneLayer, joins the two with
 * Animate and reads the outcome with PitchOf. Clips find bones by name, so the names given to Hold
 * must match those Build creates.
 */
using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Animation;

/// <summary>A small biped under a body entity, and helpers to build clips and set-ups around it.</summary>
internal static class TestRig
{
    /// <summary>
    /// Build hangs the forearm and hand by these lengths, so a straight arm measures 0.55 from
    /// shoulder to hand.
    /// </summary>
    public const float UpperArm = 0.3f;
    public const float Forearm = 0.25f;

    public static readonly HandChain LeftArm = new("LeftUpperArm", "LeftForearm", "LeftHand", new Vector3(0f, 0f, -1f));

    /// <summary>Body (controller) / Hips / Spine / Chest / {Head, arms}, Hips / thighs / shins.</summary>
    public static Entity Build(World world, string name = "Body")
    {
        // Positions are relative to the parent: the chest rests at 1 + 0.2 + 0.25 = 1.45 above the
        // body and the hands at 1.45 + 0.2 - 0.55 = 1.1.
        var body = world.Scenes.Active.CreateEntity(name);
        var hips = Bone(body, "Hips", new Vector3(0f, 1f, 0f));
        var spine = Bone(hips, "Spine", new Vector3(0f, 0.2f, 0f));
        var chest = Bone(spine, "Chest", new Vector3(0f, 0.25f, 0f));
        Bone(chest, "Head", new Vector3(0f, 0.25f, 0f));
        foreach (var (side, x) in new[] { ("Left", -0.2f), ("Right", 0.2f) })
        {
            var upper = Bone(chest, side + "UpperArm", new Vector3(x, 0.2f, 0f));
            var fore = Bone(upper, side + "Forearm", new Vector3(0f, -UpperArm, 0f));
            Bone(fore, side + "Hand", new Vector3(0f, -Forearm, 0f));
            var thigh = Bone(hips, side + "Thigh", new Vector3(x / 2f, 0f, 0f));
            Bone(thigh, side + "Shin", new Vector3(0f, -0.45f, 0f));
        }

        return body;
    }

    public static Quaternion Pitch(float degrees) => GameMath.Euler(degrees, 0f, 0f);

    /// <summary>A clip that holds one bone at a pitch for its whole length.</summary>
    public static AnimationClip Hold(string name, float seconds, params (string Bone, float Pitch)[] bones)
    {
        var clip = new AnimationClip(name, seconds);
        foreach (var (bone, pitch) in bones)
        {
            // A single key at time 0 is enough to hold the pitch, as there is no later key to move
            // towards.
            clip.Rotate(bone, (0f, Pitch(pitch)));
        }

        return clip;
    }

    public static AnimationState State(string name, AnimationClip clip, bool loop = true, float speed = 1f) =>
        new(name, new ClipMotion(clip)) { Loop = loop, Speed = speed };

    /// <summary>A one-layer set-up of the given states.</summary>
    public static AnimationSetup OneLayer(AnimationParameter[] parameters, params AnimationState[] states)
    {
        var setup = new AnimationSetup("Test") { Parameters = [.. parameters], LeftHand = LeftArm };
        setup.AddLayer(new AnimationLayerSetup("Base") { States = [.. states] });
        return setup;
    }

    public static AnimationController Animate(Entity body, AnimationSetup setup)
    {
        // Finish the skeleton before calling this: assigning the set-up can throw at once, for
        // instance when a clip moves a name that two bones share.
        var controller = body.AddComponent<AnimationController>();
        controller.Setup = setup;
        return controller;
    }

    /// <summary>The bone's pitch in degrees, signed, for rotations about X only.</summary>
    public static float PitchOf(Entity body, string bone)
    {
        var q = body.FindDeep(bone)!.Transform.LocalRotation;
        var angle = GameMath.Angle(Quaternion.Identity, q);
        // The angle has no sign, so it is taken from X times W, which is negative for a negative
        // pitch. Testing X alone would fail, since q and -q are the same turn: for -7 degrees X is
        // about -0.06 and W about 1, and negating both leaves the product negative.
        return (q.X * q.W) < 0f ? -angle : angle;
    }

    private static Entity Bone(Entity parent, string name, Vector3 position)
    {
        var bone = parent.CreateChild(name);
        bone.Transform.LocalPosition = position;
        return bone;
    }
}
