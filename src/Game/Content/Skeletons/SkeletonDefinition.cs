using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Skeletons;

/// <summary>
/// A character kind's bones, parents before children, with names unique in the tree. <see cref="Build"/> makes
/// them as entities under the character's body entity (the one that carries the animation controller).
/// </summary>
public sealed class SkeletonDefinition
{
    private readonly Dictionary<string, int> indexByName = [];

    public SkeletonDefinition(string name, IReadOnlyList<BoneSpec> bones)
    {
        Name = name;
        Bones = bones;
        for (var i = 0; i < bones.Count; i++)
        {
            if (!indexByName.TryAdd(bones[i].Name, i))
            {
                throw new ArgumentException($"Skeleton '{name}' names two bones '{bones[i].Name}'.");
            }

            if (bones[i].Parent is { } parent && (!indexByName.TryGetValue(parent, out var p) || p >= i))
            {
                throw new ArgumentException($"Bone '{bones[i].Name}' of '{name}' comes before its parent '{parent}'.");
            }
        }
    }

    public string Name { get; }

    public IReadOnlyList<BoneSpec> Bones { get; }

    public int IndexOf(string bone) => indexByName.TryGetValue(bone, out var index) ? index : -1;

    public BoneSpec this[string bone] => Bones[indexByName[bone]];

    /// <summary>Makes the bone entities under <paramref name="body"/> in rest pose; returns them in definition order.</summary>
    public Entity[] Build(Entity body)
    {
        var made = new Entity[Bones.Count];
        for (var i = 0; i < Bones.Count; i++)
        {
            var bone = Bones[i];
            var parent = bone.Parent is null ? body : made[indexByName[bone.Parent]];
            made[i] = parent.CreateChild(bone.Name);
            made[i].Transform.LocalPosition = bone.LocalPosition;
        }

        return made;
    }
}
