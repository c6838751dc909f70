namespace Sectorfall.Platform.Animation;

/// <summary>
/// A state as it plays on a layer. <see cref="NormalizedTime"/> counts cycles: its whole part is the number of
/// loops done, its fraction the progress in the current one (1 and above for a finished one-shot).
/// </summary>
public readonly record struct AnimationStateInfo(string ShortName, int ShortNameId, int FullPathId, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>True for the state's short name or for "Layer.State".</summary>
    public bool IsName(string name)
    {
        var id = AnimationNames.Id(name);
        return id == ShortNameId || id == FullPathId;
    }
}
