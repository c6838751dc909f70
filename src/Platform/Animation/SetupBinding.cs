using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// What one set-up binds to on one skeleton shape, the same for every skeleton of that shape: the bones something of
/// the set-up moves (clips, hand goals), which are the slots of its poses, per clip the curve of each slot, and the
/// layers' masks on those slots. Shared between the controllers that play the set-up on such skeletons; read-only.
/// </summary>
internal sealed class SetupBinding
{
    private readonly AnimationSetup setup;
    private readonly SkeletonLayout layout;
    private readonly Dictionary<BoneMask, bool[]> masks = [];
    private bool[]? everySlot;
    private PosedBones? atShapeRest;

    public SetupBinding(SkeletonLayout layout, AnimationSetup setup, Entity root)
    {
        this.setup = setup;
        this.layout = layout;
        var curvesByBone = setup.Clips.Select(clip => layout.Bind(clip, root)).ToArray();
        var moved = new bool[layout.Count];
        foreach (var curves in curvesByBone)
        {
            for (var i = 0; i < curves.Length; i++)
            {
                moved[i] |= curves[i] >= 0;
            }
        }

        foreach (var chain in new[] { setup.LeftHand, setup.RightHand })
        {
            // Hand goals bend these, so each step must start them from the clips' pose again.
            foreach (var name in chain is null ? [] : new[] { chain.Upper, chain.Lower, chain.Hand })
            {
                if (layout.IndexOf(name) is >= 0 and var index)
                {
                    moved[index] = true;
                }
            }
        }

        Moved = [.. Enumerable.Range(0, layout.Count).Where(bone => moved[bone])];
        ClipCurves = [.. curvesByBone.Select(curves => Array.ConvertAll(Moved, bone => curves[bone]))];
    }

    /// <summary>The bones the set-up moves, by their index in the skeleton; the others stay where the game puts them.</summary>
    public int[] Moved { get; }

    /// <summary>Per clip index of the set-up, per slot: the clip's curve index, or -1.</summary>
    public int[][] ClipCurves { get; }

    /// <summary>True for the slots of the mask's bones (every slot for no mask). Shared: not to be written.</summary>
    public bool[] MaskOf(BoneMask? mask)
    {
        if (mask is null)
        {
            return everySlot ??= Array.ConvertAll(Moved, _ => true);
        }

        if (!masks.TryGetValue(mask, out var slots))
        {
            var byBone = layout.Resolve(mask);
            slots = Array.ConvertAll(Moved, bone => byBone[bone]);
            masks[mask] = slots;
        }

        return slots;
    }

    /// <summary>
    /// The slots on these bones: made once for the bones that rest as their shape's first skeleton, and shared; for
    /// others each time.
    /// </summary>
    public PosedBones PosedOn(SkeletonBinding bones) =>
        bones.RestsAsShape ? atShapeRest ??= new PosedBones(setup, this, bones) : new PosedBones(setup, this, bones);
}
