using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// The bones under a controller's entity (every descendant, depth first, parents before children) and their
/// rest pose, taken when the controller binds.
/// </summary>
internal sealed class SkeletonBinding
{
    private readonly Dictionary<string, int> indexByName = [];

    public SkeletonBinding(Entity root)
    {
        var bones = new List<Transform>();
        foreach (var entity in root.SelfAndDescendants())
        {
            if (entity != root)
            {
                if (!indexByName.TryAdd(entity.Name, bones.Count))
                {
                    throw new InvalidOperationException($"Two bones under '{root.Path}' are named '{entity.Name}'.");
                }

                bones.Add(entity.Transform);
            }
        }

        Bones = [.. bones];
        RestRotations = Array.ConvertAll(Bones, bone => bone.LocalRotation);
        RestPositions = Array.ConvertAll(Bones, bone => bone.LocalPosition);
    }

    public Transform[] Bones { get; }

    public Quaternion[] RestRotations { get; }

    public Vector3[] RestPositions { get; }

    public int Count => Bones.Length;

    public int IndexOf(string bone) => indexByName.TryGetValue(bone, out var index) ? index : -1;

    /// <summary>True for the bones of the mask (all bones for no mask); unknown names are skipped.</summary>
    public bool[] Resolve(BoneMask? mask)
    {
        var result = new bool[Count];
        if (mask is null)
        {
            Array.Fill(result, true);
            return result;
        }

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
                foreach (var entity in Bones[top].Entity.SelfAndDescendants())
                {
                    result[indexByName[entity.Name]] = true;
                }
            }
        }

        return result;
    }

    /// <summary>Per bone, the index of the clip's curve for it, or -1.</summary>
    public int[] Bind(AnimationClip clip)
    {
        var curves = new int[Count];
        Array.Fill(curves, -1);
        for (var i = 0; i < clip.Curves.Count; i++)
        {
            if (IndexOf(clip.Curves[i].Bone) is >= 0 and var bone)
            {
                curves[bone] = i;
            }
        }

        return curves;
    }
}
