using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// The bones a set-up moves on one skeleton, one slot of a pose each (in the skeleton's order, parents first): which
/// bone a slot is, its rest pose, how far each state can take it (see <see cref="PoseSpans"/>) and which slots each
/// layer's mask lets through. Poses hold these slots only; the bones no clip moves are never in them. Shared by the
/// controllers of the set-up whose skeletons rest as their shape's first; read-only.
/// </summary>
internal sealed class PosedBones
{
    private readonly SetupBinding binding;

    public PosedBones(AnimationSetup setup, SetupBinding binding, SkeletonBinding skeleton)
    {
        this.binding = binding;
        Bones = binding.Moved;
        RestRotations = Array.ConvertAll(Bones, bone => skeleton.RestRotations[bone]);
        RestPositions = Array.ConvertAll(Bones, bone => skeleton.RestPositions[bone]);
        Spans = new PoseSpans(setup, binding.ClipCurves, RestPositions);
    }

    /// <summary>Per slot, the bone's index in the skeleton.</summary>
    public int[] Bones { get; }

    public int Count => Bones.Length;

    public Quaternion[] RestRotations { get; }

    public Vector3[] RestPositions { get; }

    public PoseSpans Spans { get; }

    /// <summary>True for the slots of the mask's bones (every slot for no mask).</summary>
    public bool[] Mask(BoneMask? mask) => binding.MaskOf(mask);
}
