using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// How far the poses of a set-up can take each bone it moves on one skeleton (each slot of its poses): per layer, per
/// state, the span of every such bone over the clips the state can sample (a blend's at any parameters), and the rest pose's. Read-only, shared.
/// </summary>
internal sealed class PoseSpans
{
    // Sampled positions are blends of keys and rest places: rounding may take one a hair past them all (a blend of a
    // rest place with itself, say), which must neither escape the span nor count as a new farthest every step.
    private const float Rounding = 1e-4f;

    public PoseSpans(AnimationSetup setup, int[][] clipCurves, Vector3[] rest)
    {
        Rest = [.. rest.Select(static place => new BoneSpan(place.Length() + Rounding, Rounding))];
        var byClip = clipCurves.Select((curves, clip) => ClipSpans(setup.Clips[clip], curves, rest)).ToArray();
        ByState = [.. setup.Layers.Select(layer => layer.States.Select(state => StateSpans(state, byClip)).ToArray())];
    }

    /// <summary>Per slot, the rest pose's span: as far as its rest place, no drift but rounding.</summary>
    public BoneSpan[] Rest { get; }

    /// <summary>Per layer, per state, per slot: the farthest the state's clips take the bone (the rest span for an empty state).</summary>
    public BoneSpan[][][] ByState { get; }

    private BoneSpan[] ClipSpans(AnimationClip clip, int[] curves, Vector3[] rest)
    {
        var spans = new BoneSpan[curves.Length];
        for (var bone = 0; bone < spans.Length; bone++)
        {
            var keys = curves[bone] >= 0 ? clip.Curves[curves[bone]] : null;
            // A bone without position keys in the clip stays at its rest place.
            spans[bone] = keys is null
                ? Rest[bone]
                : new BoneSpan(MathF.Max(Rest[bone].Longest, keys.FarthestPositionFrom(Vector3.Zero) + Rounding), keys.FarthestPositionFrom(rest[bone]) + Rounding);
        }

        return spans;
    }

    private BoneSpan[] StateSpans(AnimationState state, BoneSpan[][] byClip)
    {
        if (state.Motion is null)
        {
            return Rest;
        }

        var clips = state.Motion.ClipIndices.Distinct().ToArray();
        if (clips.Length == 1)
        {
            // A state that plays one clip shares the clip's spans.
            return byClip[clips[0]];
        }

        var spans = new BoneSpan[Rest.Length];
        foreach (var clip in clips)
        {
            for (var bone = 0; bone < spans.Length; bone++)
            {
                spans[bone] = BoneSpan.Max(spans[bone], byClip[clip][bone]);
            }
        }

        return spans;
    }
}
