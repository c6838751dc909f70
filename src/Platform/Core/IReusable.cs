namespace Sectorfall.Platform.Core;

/// <summary>
/// A component of a reusable template (<see cref="Template.Reusable"/>) that keeps state from one life of its
/// instance to the next. <see cref="OnReused"/> runs when a put-aside instance is taken again: back in its scene,
/// enabled, before its start callbacks run again; the component clears what its last life left.
/// </summary>
public interface IReusable
{
    void OnReused();
}
