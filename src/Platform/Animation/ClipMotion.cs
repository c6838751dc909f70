/*
 * Plays a single clip: Sample maps normalised time to seconds in the clip, and AddRootDelta
 * reports how the root curve moved between two times. For the latter, Travel cuts a looping span
 * at the cycle ends and Segment measures one piece within a cycle. PrepareFor must have stored the
 * clip's index before Sample or ClipIndices is used.
 */
using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>Plays one clip.</summary>
public sealed class ClipMotion : Motion
{
    /// <summary>
    /// Bounds the loop in Travel when one step spans many cycles; whole cycles beyond it add no
    /// movement.
    /// </summary>
    private const int MaximumWholeCycles = 4;
    private int clipIndex;

    public ClipMotion(AnimationClip clip)
    {
        Clip = clip;
    }

    public AnimationClip Clip { get; }

    internal override IEnumerable<int> ClipIndices => [clipIndex];

    internal override float Length(MotionContext context) => Clip.Length;

    internal override void Sample(MotionContext context, float normalizedTime, bool loop, Pose pose, float weight)
    {
        // At time 2.25 a looping clip is at phase 0.25, while a one-shot holds its end at phase 1.
        var phase = loop ? GameMath.Repeat(normalizedTime, 1f) : GameMath.Clamp01(normalizedTime);
        context.SampleClip(clipIndex, phase * Clip.Length, pose, weight);
    }

    internal override void AddRootDelta(MotionContext context, float from, float to, bool loop, float weight, ref RootDelta sum)
    {
        if (Clip.Root is not { } root)
        {
            sum.Add(RootDelta.None, weight);
            return;
        }

        if (to < from)
        {
            // Played backwards: the reverse of the forward movement.
            var forward = Travel(root, to, from, loop);
            // Turning by the conjugate expresses the movement in the axes at its far end, where
            // backward play starts.
            var back = Quaternion.Conjugate(forward.Rotation);
            sum.Add(new RootDelta { Position = -Vector3.Transform(forward.Position, back), Rotation = back }, weight);
            return;
        }

        sum.Add(Travel(root, from, to, loop), weight);
    }

    private protected override void PrepareFor(AnimationSetup setup) => clipIndex = setup.ClipIndex(Clip);

    private RootDelta Travel(BoneCurve root, float from, float to, bool loop)
    {
        if (!loop)
        {
            return Segment(root, GameMath.Clamp01(from), GameMath.Clamp01(to));
        }

        var firstCycle = MathF.Floor(from);
        var lastCycle = MathF.Floor(to);
        if (firstCycle == lastCycle)
        {
            return Segment(root, from - firstCycle, to - firstCycle);
        }

        // From 0.75 to 2.25 this joins 0.75 to 1, one whole cycle and 0 to 0.25; the jump from the
        // clip's end to its start is not counted as movement.
        var delta = Segment(root, from - firstCycle, 1f);
        var whole = Segment(root, 0f, 1f);
        var cycles = Math.Min((int)(lastCycle - firstCycle) - 1, MaximumWholeCycles);
        for (var i = 0; i < cycles; i++)
        {
            delta = RootDelta.Compose(delta, whole);
        }

        return RootDelta.Compose(delta, Segment(root, 0f, to - lastCycle));
    }

    /// <summary>The root's movement from phase a to b, in the axes the root had at a.</summary>
    private RootDelta Segment(BoneCurve root, float a, float b)
    {
        // The root needs both rotation and position keys here, as sampling an empty track throws.
        var startRotation = root.SampleRotation(a * Clip.Length);
        var inverse = Quaternion.Conjugate(startRotation);
        return new RootDelta
        {
            Position = Vector3.Transform(root.SamplePosition(b * Clip.Length) - root.SamplePosition(a * Clip.Length), inverse),
            Rotation = inverse * root.SampleRotation(b * Clip.Length),
        };
    }
}
