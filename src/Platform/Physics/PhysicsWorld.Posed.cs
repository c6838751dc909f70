using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Colliders of bodies out of the simulation: kept out of the simulation's broad phase, so they cost nothing per
/// step, and posed from their entities when a query looks at them. A query first meets each tree of entities holding
/// such colliders as one sphere round its root (<see cref="PosedTree"/>) and looks at the tree's colliders only inside it.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> posed = [];
    private readonly List<PosedTree> posedTrees = [];
    private readonly Dictionary<Transform, PosedTree> posedTreeOf = [];
    private int posedLayers;
    private bool posedLayersKnown;

    // The trees a ray reaches, by the distance along it where it enters each one's sphere (and the tree's index).
    private readonly List<(float Entry, int Tree)> treesOnRay = [];
    private static readonly Comparison<(float Entry, int Tree)> NearestEntryFirst = static (a, b) => a.CompareTo(b);

    /// <summary>Colliders answering queries from bodies out of the simulation.</summary>
    public int PosedColliderCount
    {
        get
        {
            ApplySwitches();
            return posed.Count;
        }
    }

    internal IReadOnlyList<Collider> PosedColliders
    {
        get
        {
            ApplySwitches();
            return posed;
        }
    }

    /// <summary>The trees of entities that hold posed colliders, each with its colliders.</summary>
    internal IReadOnlyList<PosedTree> PosedTrees => posedTrees;

    /// <summary>
    /// The layers the posed colliders are on, as a mask: a query whose mask misses them all skips the posed colliders
    /// without looking at each. Gathered again after a posed collider came or went or changed its layer.
    /// </summary>
    internal int PosedLayers
    {
        get
        {
            if (!posedLayersKnown)
            {
                posedLayers = Collider.LayersOf(posed);
                posedLayersKnown = true;
            }

            return posedLayers;
        }
    }

    /// <summary>A posed collider's entity went onto another layer.</summary>
    internal void PosedLayerChanged() => posedLayersKnown = false;

    private void AddPosed(Collider collider, Body body)
    {
        var scale = collider.Transform.LossyScale;
        var shape = collider.CreateShape(scale, this);
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        Vector3 low = box.Min;
        Vector3 high = box.Max;
        collider.PosedShape = shape;
        collider.PosedReach = MathF.Max(low.Length(), high.Length()) + collider.ScaledCenter(scale, this).Length();
        collider.AttachedBody = body;
        collider.PosedIndex = posed.Count;
        posed.Add(collider);
        var root = collider.Transform;
        while (root.Parent is { } parent)
        {
            root = parent;
        }

        if (!posedTreeOf.TryGetValue(root, out var tree))
        {
            tree = new PosedTree(root);
            posedTreeOf.Add(root, tree);
            posedTrees.Add(tree);
        }

        tree.Add(collider);
        collider.PosedTree = tree;
        posedLayersKnown = false;
    }

    private void RemovePosed(Collider collider)
    {
        TakeFromPosed(collider);
        if (collider.PosedTree is { } tree)
        {
            tree.Remove(collider);
            if (tree.Colliders.Count == 0)
            {
                posedTreeOf.Remove(tree.Root);
                posedTrees.Remove(tree);
            }

            collider.PosedTree = null;
        }

        posedLayersKnown = false;
        collider.PosedShape = null;
        collider.AttachedBody = null;
    }

    /// <summary>Where a posed collider's shape is now, from its entity.</summary>
    internal (JVector Position, JQuaternion Orientation) PoseOf(Collider collider)
    {
        var transform = collider.Transform;
        var rotation = transform.Rotation;
        var position = transform.Position + Vector3.Transform(collider.ScaledCenter(transform.LossyScale, this), rotation);
        return (position, rotation * collider.ShapeRotation);
    }

    /// <summary>Whether the query's mask meets any posed collider's layer.</summary>
    private bool MeetsPosed => (queryMask & PosedLayers) != 0;

    private bool PosedCounts(Collider collider) =>
        LayerTable.Contains(queryMask, collider.Layer) && (queryTriggers == QueryTriggers.Collide || !collider.IsTrigger);

    /// <summary>Ray against one posed collider; the quick reach test round its entity comes first.</summary>
    private bool RayPosed(Collider collider, in JVector origin, in JVector direction, float limit, out float lambda, out JVector normal)
    {
        lambda = 0f;
        normal = JVector.Zero;
        if (!RayNear(collider.Transform.Position, collider.PosedReach, origin, direction, limit))
        {
            return false;
        }

        var (position, orientation) = PoseOf(collider);
        return NarrowPhase.RayCast(collider.PosedShape!, orientation, position, origin, direction, out lambda, out normal)
            && lambda <= limit;
    }

    /// <summary>Whether a ray, within <paramref name="limit"/> metres, may touch a sphere of <paramref name="reach"/> round a point.</summary>
    private static bool RayNear(Vector3 centre, float reach, in JVector origin, in JVector direction, float limit)
    {
        Vector3 toCentre = centre - origin;
        var along = Vector3.Dot(toCentre, direction);
        return along >= -reach && along <= limit + reach && (toCentre - (along * (Vector3)direction)).LengthSquared() <= reach * reach;
    }

    /// <summary>
    /// The closest posed hit nearer than <paramref name="best"/>, if any; of hits at the same distance, the collider
    /// made first. The trees the ray reaches are looked at nearest first, by where the ray enters their spheres, and
    /// none that the ray enters beyond the best hit so far: a shot into a crowd poses the zombies in front, not the
    /// whole crowd behind them.
    /// </summary>
    private Collider? ClosestPosedHit(in JVector origin, in JVector direction, ref float best, ref JVector bestNormal)
    {
        Collider? hit = null;
        if (!MeetsPosed)
        {
            return null;
        }

        treesOnRay.Clear();
        for (var i = 0; i < posedTrees.Count; i++)
        {
            // The centre once: each reading checks the tree's layout and may recompute the bones above it.
            var tree = posedTrees[i];
            var reach = tree.ReachFor(queryTriggers);
            var centre = tree.Centre;
            if (RayNear(centre, reach, origin, direction, best))
            {
                treesOnRay.Add((Vector3.Dot(centre - origin, direction) - reach, i));
            }
        }

        treesOnRay.Sort(NearestEntryFirst);
        foreach (var (entry, index) in treesOnRay)
        {
            if (entry > best)
            {
                break;
            }

            foreach (var collider in posedTrees[index].Colliders)
            {
                if (PosedCounts(collider) && RayPosed(collider, origin, direction, best, out var lambda, out var normal)
                    && (lambda < best || (lambda == best && hit is not null && collider.Id < hit.Id)))
                {
                    best = lambda;
                    bestNormal = normal;
                    hit = collider;
                }
            }
        }

        return hit;
    }

    private void AllPosedHits(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results)
    {
        JVector from = origin;
        JVector along = direction;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!MeetsPosed)
        {
            return;
        }

        foreach (var tree in posedTrees)
        {
            if (!RayNear(tree.Centre, tree.ReachFor(queryTriggers), from, along, limit))
            {
                continue;
            }

            foreach (var collider in tree.Colliders)
            {
                if (PosedCounts(collider) && RayPosed(collider, from, along, limit, out var lambda, out var normal))
                {
                    results.Add(new RaycastHit(origin + (direction * lambda), normal, lambda, collider));
                }
            }
        }
    }

    private void PosedOverlaps(in SupportPrimitives.Sphere sphere, Vector3 centre, float radius, List<Collider> results, bool stopAtFirst, Body? except)
    {
        if (!MeetsPosed || (stopAtFirst && results.Count > 0))
        {
            return;
        }

        foreach (var tree in posedTrees)
        {
            var root = tree.Centre;
            if (!SpheresMeet(root, tree.ReachFor(queryTriggers) + radius, centre))
            {
                continue;
            }

            var colliders = tree.Colliders;
            var reaches = tree.ColliderReaches;
            for (var c = 0; c < colliders.Count; c++)
            {
                // Each posed collider is met once here and never in the tree: no need to look for it among the results.
                var collider = colliders[c];
                if (!PosedCounts(collider) || (except is not null && collider.AttachedBody == except) || !SpheresMeet(root, reaches[c] + radius, centre)
                    || !SpheresMeet(collider.Transform.Position, collider.PosedReach + radius, centre))
                {
                    continue;
                }

                var (position, orientation) = PoseOf(collider);
                JVector at = centre;
                if (NarrowPhase.Overlap(sphere, collider.PosedShape!, JQuaternion.Identity, orientation, at, position))
                {
                    results.Add(collider);
                    if (stopAtFirst)
                    {
                        return;
                    }
                }
            }
        }
    }

    private static bool SpheresMeet(Vector3 a, float reach, Vector3 b) => Vector3.DistanceSquared(a, b) <= reach * reach;
}
