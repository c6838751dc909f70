using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// The shape of a skeleton: the names of the entities under its root, depth first (parents before children), and how
/// deep each lies. What follows from the shape alone is worked out once for every skeleton of that shape (the copies
/// of one template): bones by name, masks, each set-up's clip bindings and the bones it moves. Read-only once made;
/// the skeletons bound to it share its arrays.
/// </summary>
internal sealed class SkeletonLayout
{
    private readonly string[] names;
    private readonly int[] depths;
    private readonly int[] subtreeEnds;
    private readonly Dictionary<string, int> indexByName = [];
    private readonly HashSet<string> sharedNames = [];
    private readonly Dictionary<AnimationSetup, SetupBinding> setups = [];
    private readonly Dictionary<BoneMask, bool[]> masks = [];
    private bool[]? everyBone;

    /// <summary>Takes the shape of the bones, in the order <see cref="Walk"/> gave them with their depths, and their local pose as the shape's rest pose.</summary>
    public SkeletonLayout(Transform[] bones, int[] depths, int signature)
    {
        Signature = signature;
        this.depths = depths;
        names = Array.ConvertAll(bones, bone => bone.Entity.Name);
        subtreeEnds = new int[bones.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (!indexByName.TryAdd(names[i], i))
            {
                sharedNames.Add(names[i]);
            }

            var end = i + 1;
            while (end < depths.Length && depths[end] > depths[i])
            {
                end++;
            }

            subtreeEnds[i] = end;
        }

        foreach (var name in sharedNames)
        {
            indexByName.Remove(name);
        }

        RestRotations = Array.ConvertAll(bones, bone => bone.LocalRotation);
        RestPositions = Array.ConvertAll(bones, bone => bone.LocalPosition);
    }

    public int Count => names.Length;

    /// <summary>A hash of the names and depths, to find the layout of a skeleton quickly.</summary>
    public int Signature { get; }

    /// <summary>The rest pose of the first skeleton of this shape, shared by every later one that rests the same.</summary>
    public Quaternion[] RestRotations { get; }

    public Vector3[] RestPositions { get; }

    /// <summary>Counts the entities under <paramref name="root"/> and hashes their names and depths, without allocating.</summary>
    public static (int Count, int Signature) Measure(Entity root)
    {
        var hash = new HashCode();
        var count = 0;
        Measure(root, 0, ref count, ref hash);
        return (count, hash.ToHashCode());
    }

    /// <summary>
    /// Fills <paramref name="bones"/> with the transforms under <paramref name="root"/>, depth first, and their depths
    /// into <paramref name="depthsOut"/> when given.
    /// </summary>
    public static void Walk(Entity root, Transform[] bones, int[]? depthsOut)
    {
        var next = 0;
        Walk(root, 0, bones, depthsOut, ref next);
    }

    /// <summary>Whether the <paramref name="count"/> entities under <paramref name="root"/> are of this shape.</summary>
    public bool Fits(Entity root, int count)
    {
        if (count != names.Length)
        {
            return false;
        }

        var next = 0;
        return Fits(root, 0, ref next) && next == names.Length;
    }

    /// <summary>Whether the bones rest exactly where the shape's first skeleton rested.</summary>
    public bool RestsAsFirst(Transform[] bones)
    {
        for (var i = 0; i < bones.Length; i++)
        {
            if (bones[i].LocalRotation != RestRotations[i] || bones[i].LocalPosition != RestPositions[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The bone of that name; -1 when there is none or several entities share the name.</summary>
    public int IndexOf(string bone) => indexByName.TryGetValue(bone, out var index) ? index : -1;

    /// <summary>True for the bones of the mask (all bones for no mask); unknown names are skipped. Shared: not to be written.</summary>
    public bool[] Resolve(BoneMask? mask)
    {
        if (mask is null)
        {
            return everyBone ??= Filled(Count);
        }

        if (masks.TryGetValue(mask, out var known))
        {
            return known;
        }

        var result = new bool[Count];
        foreach (var name in mask.Bones)
        {
            if (IndexOf(name) is >= 0 and var index)
            {
                result[index] = true;
            }
        }

        foreach (var name in mask.Subtrees)
        {
            if (IndexOf(name) is >= 0 and var top)
            {
                Array.Fill(result, true, top, subtreeEnds[top] - top);
            }
        }

        masks[mask] = result;
        return result;
    }

    /// <summary>The set-up's bindings on this shape, worked out the first time it is asked for.</summary>
    public SetupBinding BindingOf(AnimationSetup setup, Entity root)
    {
        if (!setups.TryGetValue(setup, out var binding))
        {
            binding = new SetupBinding(this, setup, root);
            setups[setup] = binding;
        }

        return binding;
    }

    /// <summary>Per bone, the index of the clip's curve for it, or -1; a clip that moves a shared name is refused.</summary>
    public int[] Bind(AnimationClip clip, Entity root)
    {
        var curves = new int[Count];
        Array.Fill(curves, -1);
        for (var i = 0; i < clip.Curves.Count; i++)
        {
            if (sharedNames.Contains(clip.Curves[i].Bone))
            {
                throw new InvalidOperationException($"Clip '{clip.Name}' moves '{clip.Curves[i].Bone}', a name several entities under '{root.Path}' share.");
            }

            if (IndexOf(clip.Curves[i].Bone) is >= 0 and var bone)
            {
                curves[bone] = i;
            }
        }

        return curves;
    }

    private static bool[] Filled(int count)
    {
        var result = new bool[count];
        Array.Fill(result, true);
        return result;
    }

    private static void Measure(Entity entity, int depth, ref int count, ref HashCode hash)
    {
        foreach (var child in entity.ChildList)
        {
            hash.Add(child.Name);
            hash.Add(depth);
            count++;
            Measure(child, depth + 1, ref count, ref hash);
        }
    }

    private static void Walk(Entity entity, int depth, Transform[] bones, int[]? depthsOut, ref int next)
    {
        foreach (var child in entity.ChildList)
        {
            if (depthsOut is not null)
            {
                depthsOut[next] = depth;
            }

            bones[next++] = child.Transform;
            Walk(child, depth + 1, bones, depthsOut, ref next);
        }
    }

    private bool Fits(Entity entity, int depth, ref int next)
    {
        foreach (var child in entity.ChildList)
        {
            if (next >= names.Length || depths[next] != depth || !string.Equals(names[next], child.Name, StringComparison.Ordinal))
            {
                return false;
            }

            next++;
            if (!Fits(child, depth + 1, ref next))
            {
                return false;
            }
        }

        return true;
    }
}
