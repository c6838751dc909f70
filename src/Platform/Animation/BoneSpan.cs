namespace Sectorfall.Platform.Animation;

/// <summary>
/// How far a pose can take one bone, in its parent's units: the longest local position it can give it, and the
/// farthest it can put it from its rest place.
/// </summary>
internal readonly record struct BoneSpan(float Longest, float Drift)
{
    /// <summary>The span of a blend or fade of two poses: none goes farther than one of them.</summary>
    public static BoneSpan Max(BoneSpan a, BoneSpan b) => new(MathF.Max(a.Longest, b.Longest), MathF.Max(a.Drift, b.Drift));

    /// <summary>This span with an additive pose added on: it moves the bone at most its own drift farther.</summary>
    public BoneSpan Adding(BoneSpan additive) => new(Longest + additive.Drift, Drift + additive.Drift);
}
