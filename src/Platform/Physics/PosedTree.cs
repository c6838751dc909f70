using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// The posed colliders in one tree of entities (a character with a body on every limb, say), and the reach that holds
/// them all round the tree's root in any pose its bones can turn to: the lengths along each chain of bones from the
/// root down to a collider's entity, scaled as the transforms on the way scale them, plus the collider's own reach
/// round its entity. A query that misses the sphere of that reach misses every collider of the tree without posing
/// one; a collider's place is asked only when a query reaches its tree. The reach is measured again only after the
/// layout below the root changed (a local position longer than any before, a scale, a child joining or leaving),
/// never for a turn: animated bones turn, and a bobbing hip keeps to its span. A collider whose entity left the tree since it joined makes the reach endless until it goes.
/// </summary>
internal sealed class PosedTree(Transform root)
{
    private readonly List<Collider> colliders = [];
    private readonly List<float> colliderReaches = [];
    private int layoutSeen;
    private float scaleSeen;
    private bool layoutKnown;
    private float solidReach;
    private float reach;

    public Transform Root { get; } = root;

    public List<Collider> Colliders => colliders;

    /// <summary>Where the root is now, in world space.</summary>
    public Vector3 Centre => Root.Position;

    /// <summary>Metres round <see cref="Centre"/> within which every collider of the tree lies, whatever the bones' turns.</summary>
    public float Reach
    {
        get
        {
            Remeasure();
            return reach;
        }
    }

    /// <summary>The same for the colliders that are not triggers (a character's reach for its strikes is wide).</summary>
    public float SolidReach
    {
        get
        {
            Remeasure();
            return solidReach;
        }
    }

    /// <summary>
    /// Per collider, in the order of <see cref="Colliders"/>, the metres round <see cref="Centre"/> within which it
    /// lies whatever the bones' turns: a query that misses a collider's sphere need not pose it.
    /// </summary>
    public IReadOnlyList<float> ColliderReaches
    {
        get
        {
            Remeasure();
            return colliderReaches;
        }
    }

    /// <summary>The metres round <see cref="Centre"/> within which one of the tree's colliders lies.</summary>
    public float ReachOf(Collider collider) => ColliderReaches[colliders.IndexOf(collider)];

    /// <summary>The reach that holds every collider a query minds: the solid ones only when it ignores triggers.</summary>
    public float ReachFor(QueryTriggers triggers) => triggers == QueryTriggers.Collide ? Reach : SolidReach;

    public void Add(Collider collider)
    {
        colliders.Add(collider);
        layoutKnown = false;
    }

    public void Remove(Collider collider)
    {
        colliders.Remove(collider);
        layoutKnown = false;
    }

    /// <summary>The largest factor by which the transforms from the world down to this one stretch a length.</summary>
    private static float WorldScale(Transform transform)
    {
        var factor = Stretch(transform.LocalScale);
        for (var up = transform.Parent; up is not null; up = up.Parent)
        {
            factor *= Stretch(up.LocalScale);
        }

        return factor;
    }

    private static float Stretch(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    private void Remeasure()
    {
        var scale = WorldScale(Root);
        if (layoutKnown && layoutSeen == Root.LayoutChangesBelow && scaleSeen == scale)
        {
            return;
        }

        solidReach = 0f;
        reach = 0f;
        colliderReaches.Clear();
        foreach (var collider in colliders)
        {
            var own = (ChainLength(collider.Transform, Root) * scale) + collider.PosedReach;
            colliderReaches.Add(own);
            reach = MathF.Max(reach, own);
            solidReach = collider.IsTrigger ? solidReach : MathF.Max(solidReach, own);
        }

        layoutSeen = Root.LayoutChangesBelow;
        scaleSeen = scale;
        layoutKnown = true;
    }

    /// <summary>
    /// The longest distance a transform can be from one above it, in the upper one's local units: each step up adds
    /// the longest local offset the step has had to what lies below, stretched by the step's scale. Infinite when the upper one is not above.
    /// </summary>
    private static float ChainLength(Transform from, Transform top)
    {
        var length = 0f;
        for (var step = from; step != top; step = step.Parent)
        {
            if (step is null)
            {
                return float.PositiveInfinity;
            }

            length = step.LongestOffset + (Stretch(step.LocalScale) * length);
        }

        return length;
    }
}
