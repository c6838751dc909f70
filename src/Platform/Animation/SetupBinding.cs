using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// What one set-up binds to on one skeleton shape, the same for every skeleton of that shape: per clip the curve of
/// each bone, the bones something of the set-up moves (clips, hand goals), and how far each state's pose can take them
/// from the shape's rest pose. Shared between the controllers that play the set-up on such skeletons; read-only.
/// </summary>
internal sealed class SetupBinding
{
    private readonly AnimationSetup setup;
    private PoseSpans? spansAtShapeRest;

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
    /// How far each state's pose can take each bone on these bones (see <see cref="PoseSpans"/>). Worked out once for
    /// the bones whose rest places are their shape's first skeleton's (turned otherwise or not: spans are lengths);
    /// for others each time.
    /// </summary>
    public PoseSpans SpansOn(SkeletonBinding bones) =>
        bones.RestPositions.AsSpan().SequenceEqual(bones.Layout.RestPositions)
            ? spansAtShapeRest ??= new PoseSpans(setup, ClipCurves, bones.Layout.RestPositions)
            : new PoseSpans(setup, ClipCurves, bones.RestPositions);
}
