using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// What one set-up binds to on one skeleton shape, the same for every skeleton of that shape: per clip the curve of
/// each bone, the bones something of the set-up moves (clips, hand goals), and how far the pose can take them from
/// the shape's rest pose. Shared between the controllers that play the set-up on such skeletons; read-only.
/// </summary>
internal sealed class SetupBinding
{
    private readonly AnimationSetup setup;
    private (float Longest, float Drift)[]? spansAtShapeRest;

    public SetupBinding(SkeletonLayout layout, AnimationSetup setup, Entity root)
    {
        this.setup = setup;
        ClipCurves = [.. setup.Clips.Select(clip => layout.Bind(clip, root))];
        Animated = new bool[layout.Count];
        foreach (var curves in ClipCurves)
        {
            for (var i = 0; i < curves.Length; i++)
            {
                Animated[i] |= curves[i] >= 0;
            }
        }

        foreach (var chain in new[] { setup.LeftHand, setup.RightHand })
        {
            // Hand goals bend these, so each step must start them from the clips' pose again.
            foreach (var name in chain is null ? [] : new[] { chain.Upper, chain.Lower, chain.Hand })
            {
                if (layout.IndexOf(name) is >= 0 and var index)
                {
                    Animated[index] = true;
                }
            }
        }
    }

    /// <summary>Per clip index of the set-up, per bone: the clip's curve index, or -1.</summary>
    public int[][] ClipCurves { get; }

    /// <summary>True for the bones the set-up moves; the others stay where the game puts them.</summary>
    public bool[] Animated { get; }

    /// <summary>
    /// Per bone the set-up moves, how far the pose can take it on these bones: the longest local position it can give
    /// it, and the farthest from its rest place (see <see cref="Span"/>). Worked out once for the bones that rest as
    /// their shape's first skeleton, which share its rest pose; for others each time.
    /// </summary>
    public (float Longest, float Drift)[] SpansOn(SkeletonBinding bones) =>
        ReferenceEquals(bones.RestPositions, bones.Layout.RestPositions)
            ? spansAtShapeRest ??= Spans(bones.RestPositions)
            : Spans(bones.RestPositions);

    private (float Longest, float Drift)[] Spans(Vector3[] rest)
    {
        var spans = new (float Longest, float Drift)[Animated.Length];
        for (var bone = 0; bone < spans.Length; bone++)
        {
            if (Animated[bone])
            {
                spans[bone] = Span(bone, rest[bone]);
            }
        }

        return spans;
    }

    /// <summary>
    /// How far the pose can take a bone: the longest local position it can give it, and the farthest from its rest
    /// place. Blends and fades only mix the rest place and the keys, so none goes farther than one of them; each
    /// additive layer adds at most the farthest a key lies from rest.
    /// </summary>
    private (float Longest, float Drift) Span(int bone, Vector3 rest)
    {
        var longest = rest.Length();
        var farthestFromRest = 0f;
        for (var clip = 0; clip < ClipCurves.Length; clip++)
        {
            if (ClipCurves[clip][bone] is >= 0 and var curve)
            {
                var keys = setup.Clips[clip].Curves[curve];
                longest = MathF.Max(longest, keys.FarthestPositionFrom(Vector3.Zero));
                farthestFromRest = MathF.Max(farthestFromRest, keys.FarthestPositionFrom(rest));
            }
        }

        var additive = farthestFromRest * setup.Layers.Count(static layer => layer.Additive);
        return (longest + additive, farthestFromRest + additive);
    }
}
