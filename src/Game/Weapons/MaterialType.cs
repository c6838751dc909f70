using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Weapons;

/// <summary>Marks a surface's collider with what it is made of; a surface without one counts as dirt when a bullet strikes it.</summary>
public sealed class MaterialType : Component
{
    public MaterialTypeEnum TypeOfMaterial;
}
