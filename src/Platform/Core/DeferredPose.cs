namespace Sectorfall.Platform.Core;

/// <summary>
/// Local positions and rotations decided for a set of transforms (an animated skeleton's bones) but written only when
/// one of them is read or set: a pose nobody looks at costs nothing. While <see cref="IsDue"/>, every transform it
/// writes, and everything below them, counts as changed, so no world value cached before can be read.
/// </summary>
internal abstract class DeferredPose
{
    /// <summary>True while the transforms still hold an older pose than the one decided.</summary>
    public bool IsDue { get; protected set; }

    /// <summary>The transform the posed ones hang under (an animated character's entity), itself not posed by this.</summary>
    public abstract Transform Carrier { get; }

    /// <summary>Writes the pose onto its transforms now; clears <see cref="IsDue"/> before writing.</summary>
    public abstract void Write();
}
