/*
 * Keeps the defaults of the scenery kinds in one fixed table and finds an entry by name. The names
 * have to match the recipe keys in PropRecipes, because a kind without a recipe there cannot be
 * made.
 */
using Sectorfall.Game.Weapons;

namespace Sectorfall.Game.Content.Levels;

/// <summary>Every scenery recipe the level files may name, with its defaults.</summary>
public static class PropKinds
{
    /// <summary>
    /// The kinds that run between two points have width 0, since their length depends on where the
    /// prop's ends are placed. Helipad alone turns BlocksMovement off, in step with its recipe,
    /// which returns no blockers.
    /// </summary>
    public static IReadOnlyList<PropKind> All { get; } =
    [
        new("box", [2, 2, 2], "#7a7064", MaterialTypeEnum.Concrete),
        new("building", [10, 6, 8], "#8c8276", MaterialTypeEnum.Brick),
        new("ruin", [10, 4, 8], "#6e6760", MaterialTypeEnum.Brick),
        new("wall", [0, 3, 0.4f], "#9a948a", MaterialTypeEnum.Concrete, RunsBetweenPoints: true),
        new("fence", [0, 1.6f, 0.1f], "#5c4a36", MaterialTypeEnum.Wood, RunsBetweenPoints: true),
        new("sandbags", [0, 1.1f, 0.9f], "#a08c64", MaterialTypeEnum.Dirt, RunsBetweenPoints: true),
        new("crate", [1.2f, 1.2f, 1.2f], "#8a6a3c", MaterialTypeEnum.Wood),
        new("barrel", [0.7f, 1.0f, 0.7f], "#6a2e24", MaterialTypeEnum.Metall),
        new("car", [4.2f, 1.5f, 1.9f], "#4a5c78", MaterialTypeEnum.Metall),
        new("container", [6, 2.6f, 2.4f], "#2f6b5a", MaterialTypeEnum.Metall),
        new("tree", [1.2f, 7, 1.2f], "#2f5a2a", MaterialTypeEnum.Folliage),
        new("rock", [2, 1.2f, 1.6f], "#6c6a66", MaterialTypeEnum.Rock),
        new("tower", [3, 9, 3], "#5a4e42", MaterialTypeEnum.Wood),
        new("tent", [4, 2.4f, 5], "#5e6a44", MaterialTypeEnum.Plaster),
        new("helipad", [12, 0.2f, 12], "#3c3f44", MaterialTypeEnum.Concrete, BlocksMovement: false),
        new("helicopter", [11, 3.2f, 3], "#3e4a3a", MaterialTypeEnum.Metall),
        new("lamp", [0.3f, 5, 0.3f], "#30343a", MaterialTypeEnum.Metall),
    ];

    /// <summary>
    /// Compares names exactly, so "Crate" does not find "crate"; an unknown name gives null, which
    /// the caller has to handle.
    /// </summary>
    public static PropKind? Find(string name)
    {
        foreach (var kind in All)
        {
            if (kind.Name == name)
            {
                return kind;
            }
        }

        return null;
    }
}
