using System.Collections;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Joints in one state of the physics world (waiting or acting), each knowing its place, so a joint is found, added
/// and taken out without a search: taking one out moves the last into its place. A joint is in one such list at most.
/// </summary>
internal sealed class JointList : IReadOnlyList<Joint>
{
    private readonly List<Joint> items = [];

    public int Count => items.Count;

    public Joint this[int index] => items[index];

    public bool Holds(Joint joint) => joint.Listed == this;

    public void Add(Joint joint)
    {
        joint.Listed = this;
        joint.Slot = items.Count;
        items.Add(joint);
    }

    /// <summary>Takes a joint out; false when it was not in this list.</summary>
    public bool Remove(Joint joint)
    {
        if (joint.Listed != this)
        {
            return false;
        }

        var last = items[^1];
        items[joint.Slot] = last;
        last.Slot = joint.Slot;
        items.RemoveAt(items.Count - 1);
        joint.Listed = null;
        return true;
    }

    public List<Joint>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Joint> IEnumerable<Joint>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
