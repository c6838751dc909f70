namespace Sectorfall.Game.Content.Levels;

/// <summary>Every scenery recipe the level files may name, with its defaults.</summary>
public static class PropKinds
{
    public static IReadOnlyList<PropKind> All { get; } =
    [
        new("box", [2, 2, 2], "#7a7064"),
        new("building", [10, 6, 8], "#8c8276"),
        new("ruin", [10, 4, 8], "#6e6760"),
        new("wall", [0, 3, 0.4f], "#9a948a", RunsBetweenPoints: true),
        new("fence", [0, 1.6f, 0.1f], "#5c4a36", RunsBetweenPoints: true),
        new("sandbags", [0, 1.1f, 0.9f], "#a08c64", RunsBetweenPoints: true),
        new("crate", [1.2f, 1.2f, 1.2f], "#8a6a3c"),
        new("barrel", [0.7f, 1.0f, 0.7f], "#6a2e24"),
        new("car", [4.2f, 1.5f, 1.9f], "#4a5c78"),
        new("container", [6, 2.6f, 2.4f], "#2f6b5a"),
        new("tree", [1.2f, 7, 1.2f], "#2f5a2a"),
        new("rock", [2, 1.2f, 1.6f], "#6c6a66"),
        new("tower", [3, 9, 3], "#5a4e42"),
        new("tent", [4, 2.4f, 5], "#5e6a44"),
        new("helipad", [12, 0.2f, 12], "#3c3f44", BlocksMovement: false),
        new("helicopter", [11, 3.2f, 3], "#3e4a3a"),
        new("lamp", [0.3f, 5, 0.3f], "#30343a"),
    ];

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
