using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// The bones under a controller's entity (every descendant, depth first, parents before children) and their
/// rest pose, taken when the controller binds. Entities the animation never names (markers on props held in a hand,
/// say) may share a name; a clip that moves a shared name is refused. What depends only on the names and their
/// nesting comes from the skeleton's <see cref="SkeletonLayout"/>, shared with every skeleton of that shape, and so
/// does the rest pose when it is the same.
/// </summary>
internal sealed class SkeletonBinding
{
    private readonly Entity root;

    /// <summary>Binds the bones under <paramref name="root"/>, looking their shape up in (and adding it to) <paramref name="layouts"/> when given.</summary>
    public SkeletonBinding(Entity root, SkeletonLayouts? layouts)
    {
        this.root = root;
        var (count, signature) = SkeletonLayout.Measure(root);
        Bones = new Transform[count];
        var known = layouts?.Find(root, count, signature);
        var depths = known is null ? new int[count] : null;
        SkeletonLayout.Walk(root, Bones, depths);
        if (known is null)
        {
            Layout = new SkeletonLayout(Bones, depths!, signature);
            layouts?.Add(Layout);
        }
        else
        {
            Layout = known;
        }

        var sharedRest = known is null || known.RestsAsFirst(Bones);
        RestRotations = sharedRest ? Layout.RestRotations : Array.ConvertAll(Bones, bone => bone.LocalRotation);
        RestPositions = sharedRest ? Layout.RestPositions : Array.ConvertAll(Bones, bone => bone.LocalPosition);
    }

    public SkeletonLayout Layout { get; }

    public Transform[] Bones { get; }

    /// <summary>The local rotation of each bone at binding; shared, not to be written.</summary>
    public Quaternion[] RestRotations { get; }

    /// <summary>The local position of each bone at binding; shared, not to be written.</summary>
    public Vector3[] RestPositions { get; }

    public int Count => Bones.Length;

    /// <summary>Whether the bones rested at binding exactly where their shape's first skeleton rested.</summary>
    public bool RestsAsShape => RestPositions == Layout.RestPositions && RestRotations == Layout.RestRotations;

    /// <summary>The bone of that name; -1 when there is none or several entities share the name.</summary>
    public int IndexOf(string bone) => Layout.IndexOf(bone);

    /// <summary>True for the bones of the mask (all bones for no mask); unknown names are skipped. Shared, not to be written.</summary>
    public bool[] Resolve(BoneMask? mask) => Layout.Resolve(mask);

    /// <summary>The set-up's clip bindings, moved bones and masks on this skeleton's shape.</summary>
    public SetupBinding Bind(AnimationSetup setup) => Layout.BindingOf(setup, root);
}
