using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// The posed colliders in one tree of entities (a character with a body on every limb, say), and the reach that holds
/// them all round the tree's centre in any pose its bones can turn to: the lengths along each chain of bones from the
/// centre down to a collider's entity, scaled as the transforms on the way scale them, plus the collider's own reach
/// round its entity. A query that misses the sphere of that reach misses every collider of the tree without posing
/// one; a collider's place is asked only when a query reaches its tree. The centre is the root, or, when the
/// colliders hang below an animated bone anchored at a rest place (a character's hips), that place in the bone's
/// parent: the bone strays from it no farther than it ever has, so the sphere holds the body instead of reaching from
/// its feet, and finding the centre writes no pose. The reach is measured again only after the layout below the root
/// changed (a local position longer than any before, a drift from an anchor farther than any before, a scale, a
/// child joining or leaving, an animation reserving other spans for its bones as it changes what it plays, narrower
/// ones too), never for a turn: animated bones turn, and a bobbing hip keeps to its span. A collider
/// whose entity left the tree since it joined makes the reach endless until it goes.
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
    private Transform? anchored;
    private Vector3 anchorPlace;
    private int layers;
    private bool layersKnown;
    private int centreSearch;
    private Vector3 centreInSearch;

    public Transform Root { get; } = root;

    public List<Collider> Colliders => colliders;

    /// <summary>Where the centre is now, in world space: the anchored bone's rest place, else the root.</summary>
    public Vector3 Centre
    {
        get
        {
            Remeasure();
            return anchored?.Parent is { } parent ? parent.TransformPoint(anchorPlace) : Root.Position;
        }
    }

    /// <summary>
    /// The centre as the trigger search numbered <paramref name="search"/> first found it: the search looks at a tree
    /// for several triggers and from a grid of all trees, and nothing it does moves a tree's root or anchor.
    /// </summary>
    public Vector3 CentreIn(int search)
    {
        if (centreSearch != search)
        {
            centreInSearch = Centre;
            centreSearch = search;
        }

        return centreInSearch;
    }

    /// <summary>
    /// <see cref="Reach"/> as the trigger search numbered <paramref name="search"/> measured it with the centre: the
    /// poses a search writes keep within the spans their animations reserved, so the layout stays as it was measured.
    /// </summary>
    public float ReachIn(int search)
    {
        CentreIn(search);
        return reach;
    }

    /// <summary><see cref="ReachOf"/> as the trigger search numbered <paramref name="search"/> measured it.</summary>
    public float ReachOfIn(Collider collider, int search)
    {
        CentreIn(search);
        return collider.TreeReach;
    }

    /// <summary><see cref="ColliderReaches"/> as the trigger search numbered <paramref name="search"/> measured them.</summary>
    public IReadOnlyList<float> ColliderReachesIn(int search)
    {
        CentreIn(search);
        return colliderReaches;
    }

    /// <summary>The layers of the tree's colliders, as a mask: a query that meets none of them skips the tree.</summary>
    public int Layers
    {
        get
        {
            if (!layersKnown)
            {
                layers = Collider.LayersOf(colliders);
                layersKnown = true;
            }

            return layers;
        }
    }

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
    public float ReachOf(Collider collider)
    {
        Remeasure();
        return collider.TreeReach;
    }

    /// <summary>The reach that holds every collider a query minds: the solid ones only when it ignores triggers.</summary>
    public float ReachFor(QueryTriggers triggers) => triggers == QueryTriggers.Collide ? Reach : SolidReach;

    public void Add(Collider collider)
    {
        colliders.Add(collider);
        layoutKnown = false;
        layersKnown = false;
    }

    public void Remove(Collider collider)
    {
        colliders.Remove(collider);
        layoutKnown = false;
        layersKnown = false;
    }

    /// <summary>One of the tree's colliders went onto another layer.</summary>
    public void LayersChanged() => layersKnown = false;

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

        FindAnchor();
        // How far the centre can be from the root, in the root's units, for colliders not below the anchored bone.
        var centreFromRoot = anchored?.Parent is { } above ? ChainLength(above, Root, anchorPlace.Length()) : 0f;
        solidReach = 0f;
        reach = 0f;
        colliderReaches.Clear();
        foreach (var collider in colliders)
        {
            var own = collider.PosedReach + (anchored is { } bone && ChainLength(collider.Transform, bone, 0f) is var below && float.IsFinite(below)
                ? (bone.Anchoring.Drift + (Stretch(bone.LocalScale) * below)) * WorldScale(bone.Parent!)
                : (ChainLength(collider.Transform, Root, 0f) + centreFromRoot) * scale);
            colliderReaches.Add(own);
            collider.TreeReach = own;
            reach = MathF.Max(reach, own);
            solidReach = collider.IsTrigger ? solidReach : MathF.Max(solidReach, own);
        }

        layoutSeen = Root.LayoutChangesBelow;
        scaleSeen = scale;
        layoutKnown = true;
    }

    /// <summary>
    /// The anchored bone the first collider hangs below: the highest bone on its way up that an animation poses, when
    /// that bone keeps an anchor (its ancestors no animation poses, so its parent's place is known without a pose).
    /// </summary>
    private void FindAnchor()
    {
        anchored = null;
        foreach (var collider in colliders)
        {
            Transform? highest = null;
            for (var step = collider.Transform; step is not null && step != Root; step = step.Parent)
            {
                highest = step.DeferredPose is not null ? step : highest;
            }

            if (highest is not null && float.IsFinite(highest.Anchoring.Drift))
            {
                anchored = highest;
                anchorPlace = highest.Anchoring.Anchor;
                return;
            }
        }
    }

    /// <summary>
    /// The longest distance a transform (or a point <paramref name="start"/> from it, in its own units) can be from one
    /// above it, in the upper one's local units: each step up adds the longest local offset the step has had to what
    /// lies below, stretched by the step's scale. Infinite when the upper one is not above.
    /// </summary>
    private static float ChainLength(Transform from, Transform top, float start)
    {
        var length = start;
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
