using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sectorfall.Platform.Physics;

/// <summary>Ray casts and overlap queries. Main thread only; none of them allocates unless it returns an array.</summary>
public sealed partial class PhysicsWorld
{
    // Hits at the same distance come in the order their colliders were made, whatever order the search found them in.
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly List<IDynamicTreeProxy> queryCandidates = [];
    private readonly List<RaycastHit> hitBuffer = [];
    private readonly List<Collider> colliderBuffer = [];
    private int queryMask;
    private QueryTriggers queryTriggers;

    /// <summary>
    /// The closest hit along a ray within <paramref name="maxDistance"/> metres, on colliders of the layers in
    /// <paramref name="layerMask"/>. A ray starting inside a collider hits it at distance 0. A zero or non-finite
    /// direction, a non-finite origin or a negative distance is refused (false, logged once).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerTable.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        ApplySwitches();
        if (!UsableRay(origin, ref direction, maxDistance))
        {
            return false;
        }

        queryMask = layerMask;
        queryTriggers = triggers;
        JVector from = origin;
        JVector along = direction;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : MathF.BitIncrement(maxDistance);
        var best = limit;
        var bestNormal = JVector.Zero;
        Collider? closest = null;
        if (jitter.DynamicTree.RayCast(from, along, limit, rayPre, null, out var proxy, out var normal, out var lambda)
            && ColliderOf(proxy!) is { } collider)
        {
            (closest, best, bestNormal) = (collider, lambda, normal);
        }

        closest = ClosestPosedHit(from, along, ref best, ref bestNormal) ?? closest;
        if (closest is null)
        {
            return false;
        }

        hit = new RaycastHit(origin + (direction * best), bestNormal, best, closest);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerTable.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along a ray, nearest first (then in the order the colliders were made), into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerTable.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        ApplySwitches();
        if (!UsableRay(origin, ref direction, maxDistance))
        {
            return 0;
        }

        queryMask = layerMask;
        queryTriggers = triggers;
        queryCandidates.Clear();
        JVector from = origin;
        JVector along = direction;
        jitter.DynamicTree.Query(queryCandidates, from, along);
        foreach (var proxy in queryCandidates)
        {
            if (proxy is RigidBodyShape shape && RayPreFilter(shape) && shape.RayCast(from, along, out var normal, out var lambda)
                && lambda <= maxDistance)
            {
                results.Add(new RaycastHit(origin + (direction * lambda), normal, lambda, colliderOfShape[shape]));
            }
        }

        AllPosedHits(origin, direction, maxDistance, results);
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>Every hit along a ray, nearest first, as a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerTable.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        RaycastAll(origin, direction, hitBuffer, maxDistance, layerMask, triggers);
        return [.. hitBuffer];
    }

    /// <summary>The first hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerTable.DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, triggers);

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerTable.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// The colliders touching or inside a sphere, each once, into <paramref name="results"/> (cleared first); returns
    /// the count. A non-finite centre or a negative radius is refused (0, logged once).
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = LayerTable.AllLayers,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        results.Clear();
        QuerySphere(centre, radius, layerMask, triggers, results, stopAtFirst: false);
        return results.Count;
    }

    /// <summary>The colliders touching or inside a sphere, as a new array.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = LayerTable.AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        OverlapSphere(centre, radius, colliderBuffer, layerMask, triggers);
        return [.. colliderBuffer];
    }

    /// <summary>True when any collider of the mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 centre, float radius, int layerMask = LayerTable.AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        colliderBuffer.Clear();
        QuerySphere(centre, radius, layerMask, triggers, colliderBuffer, stopAtFirst: true);
        return colliderBuffer.Count > 0;
    }

    /// <summary>
    /// True when any collider of the mask touches the sphere, those of <paramref name="except"/> (when given) left
    /// out: a character's probe round its own feet. It stops at the first one, so it looks at what crowds round only when
    /// nothing else is there.
    /// </summary>
    public bool CheckSphere(Vector3 centre, float radius, Body? except, int layerMask = LayerTable.AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        colliderBuffer.Clear();
        QuerySphere(centre, radius, layerMask, triggers, colliderBuffer, stopAtFirst: true, except);
        return colliderBuffer.Count > 0;
    }

    private void QuerySphere(Vector3 centre, float radius, int layerMask, QueryTriggers triggers, List<Collider> results, bool stopAtFirst, Body? except = null)
    {
        ApplySwitches();
        if (!PhysicsMath.IsFinite(centre) || !float.IsFinite(radius) || radius < 0f)
        {
            WarnOnce(this, "sphere", $"PhysicsWorld: sphere query at {centre} with radius {radius} refused.");
            return;
        }

        queryMask = layerMask;
        queryTriggers = triggers;
        queryCandidates.Clear();
        var extent = new JVector(radius);
        JVector position = centre;
        var box = new JBoundingBox(position - extent, position + extent);
        jitter.DynamicTree.Query(queryCandidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        foreach (var proxy in queryCandidates)
        {
            if (proxy is not RigidBodyShape shape || !RayPreFilter(shape))
            {
                continue;
            }

            var collider = colliderOfShape[shape];
            if ((except is not null && collider.AttachedBody == except) || results.Contains(collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, position, body.Position))
            {
                results.Add(collider);
                if (stopAtFirst)
                {
                    return;
                }
            }
        }

        PosedOverlaps(sphere, centre, radius, results, stopAtFirst, except);
    }

    private bool UsableRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        var length = direction.Length();
        if (!PhysicsMath.IsFinite(origin) || !float.IsFinite(length) || length < 1e-9f || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            WarnOnce(this, "ray", $"PhysicsWorld: ray from {origin} along {direction} over {maxDistance} m refused.");
            return false;
        }

        direction /= length;
        return true;
    }

    /// <summary>Whether a shape counts for the current query's mask and trigger choice.</summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        ColliderOf(proxy) is { } collider
        && LayerTable.Contains(queryMask, collider.Layer)
        && (queryTriggers == QueryTriggers.Collide || !collider.IsTrigger);
}
