using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Finds trigger overlaps by querying around every trigger after each step (the simulation reports no contacts for
/// kinematic or static pairs) and reports enter, stay and exit by comparing with the step before. Colliders of
/// bodies out of the simulation are found through a grid of the places of their trees' roots made once a step (a
/// tree's reach holds its colliders), and posed at most once a step, when a trigger comes near their entity.
/// A pair needs a body on at least one side and layers that collide. Main thread only.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld physics)
{
    /// <summary>Metres of a cell of the posed trees' grid: about a character's width.</summary>
    private const float PosedCellSize = 2f;

    private readonly List<Collider> triggerColliders = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly PlanarGrid posedGrid = new();
    private readonly List<int> posedNear = [];
    private readonly List<long> ended = [];
    private readonly List<(long Key, Collider A, Collider B, Report Report)> reports = [];
    private Dictionary<long, (Collider A, Collider B)> current = [];
    private Dictionary<long, (Collider A, Collider B)> previous = [];
    private int posedLayers;
    private readonly List<float> posedTreeReach = [];
    private float widestPosedReach;
    private int step;

    private enum Report
    {
        Enter,
        Stay,
        Exit,
    }

    public int PairCount => current.Count;

    public void Add(Collider trigger)
    {
        if (!triggerColliders.Contains(trigger))
        {
            triggerColliders.Add(trigger);
        }
    }

    /// <summary>Takes a collider out of every pair, reporting exits at once.</summary>
    public void Remove(Collider collider)
    {
        triggerColliders.Remove(collider);
        ended.Clear();
        foreach (var (key, pair) in current)
        {
            if (pair.A == collider || pair.B == collider)
            {
                ended.Add(key);
            }
        }

        foreach (var key in ended)
        {
            var pair = current[key];
            current.Remove(key);
            Dispatch(pair.A, pair.B, Report.Exit);
        }
    }

    public void Update()
    {
        (previous, current) = (current, previous);
        current.Clear();
        var posed = PosedTreesToSearch();
        var tree = physics.Jitter.DynamicTree;
        for (var t = 0; t < triggerColliders.Count; t++)
        {
            var trigger = triggerColliders[t];
            if (trigger.PosedShape is { } posedTrigger)
            {
                if (!MeetsPosed(trigger) && !AnyCandidateNear(tree, trigger))
                {
                    continue;
                }

                var (position, orientation, box) = PosedNow(trigger);
                SearchTree(tree, trigger, box, posedTrigger, position, orientation);
                SearchPosed(posed, trigger, box, posedTrigger, position, orientation);
                continue;
            }

            foreach (var shape in trigger.Shapes)
            {
                var body = shape.RigidBody;
                SearchTree(tree, trigger, shape.WorldBoundingBox, shape, body.Position, body.Orientation);
                SearchPosed(posed, trigger, shape.WorldBoundingBox, shape, body.Position, body.Orientation);
            }
        }

        // Reports come after the search and from a list, so callbacks that change colliders disturb neither.
        reports.Clear();
        foreach (var (key, pair) in previous)
        {
            if (!current.ContainsKey(key))
            {
                reports.Add((key, pair.A, pair.B, Report.Exit));
            }
        }

        foreach (var (key, pair) in current)
        {
            reports.Add((key, pair.A, pair.B, previous.ContainsKey(key) ? Report.Stay : Report.Enter));
        }

        previous.Clear();
        foreach (var (key, a, b, report) in reports)
        {
            // A callback may have taken a collider out already (its exit was reported then).
            if (report == Report.Exit || current.ContainsKey(key))
            {
                Dispatch(a, b, report);
            }
        }

        reports.Clear();
    }

    /// <summary>
    /// The trees of entities whose posed colliders a trigger could meet this step, with the grid of their roots'
    /// places and their reaches; none when no trigger's layer meets the colliders'. Each collider is posed only when a trigger comes
    /// near its entity (posing costs a world transform per limb).
    /// </summary>
    private IReadOnlyList<PosedTree> PosedTreesToSearch()
    {
        step++;
        posedLayers = physics.PosedLayers;

        var needed = false;
        foreach (var trigger in triggerColliders)
        {
            needed |= MeetsPosed(trigger);
        }

        if (!needed)
        {
            return [];
        }

        var trees = physics.PosedTrees;
        widestPosedReach = 0f;
        posedTreeReach.Clear();
        posedGrid.Clear(PosedCellSize);
        for (var i = 0; i < trees.Count; i++)
        {
            var place = trees[i].Centre;
            var reach = trees[i].Reach;
            posedGrid.Add(new Vector2(place.X, place.Z));
            posedTreeReach.Add(reach);
            widestPosedReach = MathF.Max(widestPosedReach, reach);
        }

        return trees;
    }

    /// <summary>
    /// Whether a trigger may meet any posed collider: its layer meets theirs. A posed trigger is no exception, since a
    /// pair needs layers that collide: a crowd's triggers that look only for characters never search the crowd's limbs.
    /// </summary>
    private bool MeetsPosed(Collider trigger) => (physics.Collisions.CollisionMask(trigger.Layer) & posedLayers) != 0;

    /// <summary>Where a posed collider is this step, posed the first time this step asks.</summary>
    private (JVector Position, JQuaternion Orientation, JBoundingBox Box) PosedNow(Collider collider)
    {
        if (collider.PosedStep != step)
        {
            var (position, orientation) = physics.PoseOf(collider);
            collider.PosedShape!.CalculateBoundingBox(orientation, position, out var box);
            collider.PosedAtStep = (position, orientation, box);
            collider.PosedStep = step;
        }

        return collider.PosedAtStep;
    }

    /// <summary>
    /// Whether anything in the simulation's tree that the posed trigger may meet comes within the trigger's sphere
    /// round its tree's root: a hand's trigger among no players is not posed (posing asks for every bone up its arm).
    /// </summary>
    private bool AnyCandidateNear(DynamicTree tree, Collider trigger)
    {
        var posedTree = trigger.PosedTree!;
        JVector centre = posedTree.Centre;
        var reach = posedTree.ReachOf(trigger);
        var extent = new JVector(reach, reach, reach);
        candidates.Clear();
        tree.Query(candidates, new JBoundingBox(centre - extent, centre + extent));
        Vector3 round = centre;
        foreach (var candidate in candidates)
        {
            // The box of the sphere holds more than the sphere: a body in its corners is out of the trigger's reach too.
            if (candidate is RigidBodyShape other && Near(other.WorldBoundingBox, round, reach) && physics.ColliderOf(other) is { } collider && Counts(trigger, collider))
            {
                return true;
            }
        }

        return false;
    }

    private void SearchTree(DynamicTree tree, Collider trigger, JBoundingBox box, RigidBodyShape shape, JVector position, JQuaternion orientation)
    {
        candidates.Clear();
        tree.Query(candidates, box);
        foreach (var candidate in candidates)
        {
            if (candidate is RigidBodyShape other && physics.ColliderOf(other) is { } collider && Counts(trigger, collider)
                && NarrowPhase.Overlap(shape, other, orientation, other.RigidBody.Orientation, position, other.RigidBody.Position))
            {
                Found(trigger, collider);
            }
        }
    }

    private void SearchPosed(IReadOnlyList<PosedTree> posed, Collider trigger, JBoundingBox box, RigidBodyShape shape, JVector position, JQuaternion orientation)
    {
        if (posed.Count == 0 || !MeetsPosed(trigger))
        {
            return;
        }

        Vector3 low = box.Min;
        Vector3 high = box.Max;
        posedNear.Clear();
        posedGrid.FindWithin(new Vector2(low.X - widestPosedReach, low.Z - widestPosedReach), new Vector2(high.X + widestPosedReach, high.Z + widestPosedReach), posedNear);
        foreach (var i in posedNear)
        {
            var tree = posed[i];
            var centre = tree.Centre;
            if (!Near(box, centre, posedTreeReach[i]))
            {
                continue;
            }


            var colliders = tree.Colliders;
            var reaches = tree.ColliderReaches;
            for (var c = 0; c < colliders.Count; c++)
            {
                // What asks for no bone's place first: whether the pair counts, the limb's sphere round the root.
                var collider = colliders[c];
                if (!Counts(trigger, collider) || !Near(box, centre, reaches[c]) || !Near(box, collider.Transform.Position, collider.PosedReach))
                {
                    continue;
                }

                var (at, turned, around) = PosedNow(collider);
                if (!JBoundingBox.Disjoint(box, around) && NarrowPhase.Overlap(shape, collider.PosedShape!, orientation, turned, position, at))
                {
                    Found(trigger, collider);
                }
            }
        }
    }

    /// <summary>Whether a sphere of <paramref name="reach"/> round a point may touch the box.</summary>
    private static bool Near(in JBoundingBox box, Vector3 point, float reach)
    {
        Vector3 low = box.Min;
        Vector3 high = box.Max;
        return Vector3.DistanceSquared(Vector3.Clamp(point, low, high), point) <= reach * reach;
    }

    private void Found(Collider trigger, Collider collider) =>
        current.TryAdd(Key(trigger, collider), trigger.Id < collider.Id ? (trigger, collider) : (collider, trigger));

    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private bool Counts(Collider trigger, Collider other)
    {
        if (other == trigger || !other.IsInWorld || (other.AttachedBody is not null && other.AttachedBody == trigger.AttachedBody))
        {
            return false;
        }

        // Two triggers meet from both sides; the one with the lower id finds the pair.
        if (other.IsTrigger && other.Id < trigger.Id)
        {
            return false;
        }

        return (trigger.AttachedBody is not null || other.AttachedBody is not null)
            && physics.Collisions.Collides(trigger.Layer, other.Layer);
    }

    private static void Dispatch(Collider a, Collider b, Report report)
    {
        Tell(a, b, report);
        Tell(b, a, report);
    }

    /// <summary>Tells the components of a collider's entity, and of its body's entity, about the other collider.</summary>
    private static void Tell(Collider self, Collider other, Report report)
    {
        TellEntity(self.Entity, other, report);
        if (self.AttachedBody is { } body && body.Entity != self.Entity)
        {
            TellEntity(body.Entity, other, report);
        }
    }

    private static void TellEntity(Entity entity, Collider other, Report report)
    {
        var components = entity.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (report)
                {
                    case Report.Enter when component is ITriggerEnter enter:
                        enter.OnTriggerEnter(other);
                        break;
                    case Report.Stay when component is ITriggerStay stay:
                        stay.OnTriggerStay(other);
                        break;
                    case Report.Exit when component is ITriggerExit exit:
                        exit.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception exception)
            {
                entity.World.Log.Fault(exception, component.Where($"OnTrigger{report}"));
            }
        }
    }
}
