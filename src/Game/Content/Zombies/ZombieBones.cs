using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>The bone entities of one zombie under construction, reached by bone name through the skeleton's own index.</summary>
public readonly struct ZombieBones(Entity[] made)
{
    public Entity this[string bone] => ZombieSkeleton.Definition.IndexOf(bone) is >= 0 and var index
        ? made[index]
        : throw new KeyNotFoundException($"The zombie skeleton has no bone '{bone}'.");
}
