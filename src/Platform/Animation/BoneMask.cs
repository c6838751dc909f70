namespace Sectorfall.Platform.Animation;

/// <summary>The bones a layer may move: whole subtrees named by their top bone, plus single bones.</summary>
public sealed class BoneMask
{
    public List<string> Subtrees { get; init; } = [];

    public List<string> Bones { get; init; } = [];

    /// <summary>A mask of the named bones and everything below them.</summary>
    public static BoneMask Below(params string[] topBones) => new() { Subtrees = [.. topBones] };
}
