namespace Sectorfall.Platform.Animation;

/// <summary>
/// Turns parameter, state and layer names into ids. The hash is stable across processes and set-ups, so an id
/// taken once keeps working after a controller's set-up is swapped for a variant with the same names.
/// </summary>
public static class AnimationNames
{
    /// <summary>The 32-bit FNV-1a hash of the name's UTF-16 code units; allocation free.</summary>
    public static int Id(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }
}
