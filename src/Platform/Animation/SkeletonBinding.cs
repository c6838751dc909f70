using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// The bones under a controller's entity (every descendant, depth first, parents before children) and their
/// rest pose, taken when the controller binds. Entities the animation never names (markers on props held in a hand,
/// say) may share a name; a clip that moves a shared name is refused.
/// </summary>
internal sealed class SkeletonBinding
{
    private readonly Dictionary<string, int> indexByName = [];
    private readonly HashSet<string> sharedNames = [];
    private readonly Dictionary<Entity, int> indexByEntity = [];
    private readonly string rootPath;

    public SkeletonBinding(Entity root)
    {
        rootPath = root.Path;
        var bones = new List<Transform>();
        foreach (var entity in root.SelfAndDescendants())
        {
            if (entity != root)
            {
                if (!indexByName.TryAdd(entity.Name, bones.Count))
                {
                    sharedNames.Add(entity.Name);
                }

                indexByEntity[entity] = bones.Count;
                bones.Add(entity.Transform);
            }
        }

        foreach (var name in sharedNames)
        {
            indexByName.Remove(name);
        }

        Bones = [.. bones];
        RestRotations = Array.ConvertAll(Bones, bone => bone.LocalRotation);
        RestPositions = Array.ConvertAll(Bones, bone => bone.LocalPosition);
    }

    public Transform[] Bones { get; }

    public Quaternion[] RestRotations { get; }

    public Vector3[] RestPositions { get; }

    public int Count => Bones.Length;

    /// <summary>The bone of that name; -1 when there is none or several entities share the name.</summary>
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
                    result[indexByEntity[entity]] = true;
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
            if (sharedNames.Contains(clip.Curves[i].Bone))
            {
                throw new InvalidOperationException($"Clip '{clip.Name}' moves '{clip.Curves[i].Bone}', a name several entities under '{rootPath}' share.");
            }

            if (IndexOf(clip.Curves[i].Bone) is >= 0 and var bone)
            {
                curves[bone] = i;
            }
        }

        return curves;
    }
}
