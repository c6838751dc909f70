/*
 * Samples a procedural pose at evenly spaced phases of one cycle and bakes the samples into an
 * animation clip. Build steps the phase from 0 to 1, gathers what Pose yields into one key array
 * per bone, then adds the hip height track and, for a moving gait, the root travel. Pose depends
 * only on its arguments, and its terms repeat over a whole cycle, so the last key matches the
 * first and the clip loops without a jump.
 */
using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Clips;

/// <summary>
/// Writes a cycle of keyframes from a <see cref="GaitStyle"/>: legs swing in opposite phase along the travel
/// direction and bend at the knee while they swing through, arms counter-swing, hips bob and twist, the chest
/// counter-twists and the head steadies itself. Limbs hang along -Y, so a negative pitch swings them forward.
/// </summary>
public static class GaitClip
{
    /// <summary>
    /// Counts intervals, so each track holds 13 keys, the last closing the cycle.
    /// </summary>
    private const int KeysPerCycle = 12;

    public static AnimationClip Build(string name, GaitBones bones, float hipsHeight, GaitStyle style)
    {
        var clip = new AnimationClip(name, style.CycleSeconds);
        var keys = new Dictionary<string, (float, Quaternion)[]>();
        var hipKeys = new (float, Vector3)[KeysPerCycle + 1];
        for (var k = 0; k <= KeysPerCycle; k++)
        {
            var phase = (float)k / KeysPerCycle;
            var time = phase * style.CycleSeconds;
            foreach (var (bone, rotation) in Pose(bones, style, phase))
            {
                // Pose must yield the same bones at every phase, since a skipped one would leave a
                // default key with a zero quaternion.
                if (!keys.TryGetValue(bone, out var list))
                {
                    keys[bone] = list = new (float, Quaternion)[KeysPerCycle + 1];
                }

                list[k] = (time, rotation);
            }

            // Subtracting Bob keeps the hips at or below hipsHeight: with Bob 0.04 they sink 0.08
            // m at phase 0.25, when the thighs are furthest apart.
            var bob = style.Bob * MathF.Cos(phase * 2f * MathF.Tau);
            hipKeys[k] = (time, new Vector3(0f, hipsHeight + bob - style.Bob, 0f));
        }

        foreach (var (bone, list) in keys)
        {
            clip.Rotate(bone, list);
        }

        clip.Move(bones.Hips, hipKeys);
        if (style.Speed > 0f)
        {
            var heading = style.Direction * GameMath.Deg2Rad;
            clip.RootTravel(new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * (style.Speed * style.CycleSeconds));
        }

        return clip;
    }

    private static IEnumerable<(string Bone, Quaternion Rotation)> Pose(GaitBones bones, GaitStyle s, float phase)
    {
        var angle = phase * MathF.Tau;
        var heading = s.Direction * GameMath.Deg2Rad;
        var forward = MathF.Cos(heading);
        var side = MathF.Sin(heading);
        var twist = s.TorsoTwist * MathF.Sin(angle) * forward;
        var sway = s.Sway * MathF.Sin(angle);

        // The yaw shares sum to zero (1 - 0.6 - 0.9 + 0.5), so on a hips-to-head bone chain the
        // head keeps facing ahead.
        yield return (bones.Hips, GameMath.Euler(0f, twist, -sway * 0.5f));
        yield return (bones.Spine, GameMath.Euler((s.TorsoLean * 0.5f) + (s.Breath * 0.5f * MathF.Sin(angle)), -twist * 0.6f, sway * 0.4f));
        yield return (bones.Chest, GameMath.Euler((s.TorsoLean * 0.5f) + (s.Breath * MathF.Sin(angle)), -twist * 0.9f, sway * 0.6f));
        yield return (bones.Head, GameMath.Euler(-s.TorsoLean * 0.7f, twist * 0.5f, s.HeadTilt + (sway * 0.5f)));

        foreach (var (limbs, offset, mirror, stride) in new[] { (bones.Left, 0f, -1f, 1f), (bones.Right, 0.5f, 1f, 1f - s.Limp) })
        {
            var legAngle = (phase + offset) * MathF.Tau;
            var swing = s.ThighSwing * stride * MathF.Sin(legAngle);
            // Positive only while the thigh swings towards the travel direction, so the knee stays
            // at StanceKnee for the other half cycle.
            var swingThrough = MathF.Max(0f, MathF.Cos(legAngle));
            var knee = s.StanceKnee + (s.KneeBend * stride * swingThrough * swingThrough);
            yield return (limbs.Thigh, GameMath.Euler(-swing * forward - (knee * 0.35f), 0f, swing * side));
            yield return (limbs.Knee, GameMath.Euler(knee, 0f, 0f));
            yield return (limbs.Foot, GameMath.Euler(-knee * 0.4f + (swing * forward * 0.3f), 0f, 0f));

            var armPhase = s.ArmFlail > 0f ? legAngle * 2f : legAngle;
            var armSwing = (s.ArmSwing * MathF.Sin(armPhase) * (1f - (0.6f * MathF.Abs(side)))) + (s.ArmFlail * MathF.Sin(armPhase + offset));
            yield return (limbs.UpperArm, GameMath.Euler(-s.ArmRaise + armSwing, 0f, mirror * s.ArmSpread));
            // Only a forward swing, which is negative, folds the elbow further: 34 degrees forward
            // adds 13.6.
            yield return (limbs.Elbow, GameMath.Euler(-s.ElbowBend - (MathF.Max(0f, -armSwing) * 0.4f), 0f, 0f));
        }
    }
}
