using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Finds trigger overlaps by querying around every trigger after each step (the simulation reports no contacts for
/// kinematic or static pairs) and reports enter, stay and exit by comparing with the step before. Colliders of
/// bodies out of the simulation are posed at most once a step, when a trigger comes near their entity.
/// A pair needs a body on at least one side and layers that collide. Main thread only.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld physics)
{
    private readonly List<Collider> triggerColliders = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<long> ended = [];
    private readonly List<(long Key, Collider A, Collider B, Report Report)> reports = [];
    private Dictionary<long, (Collider A, Collider B)> current = [];
    private Dictionary<long, (Collider A, Collider B)> previous = [];
    private int step;

    /// <summary>The layers of the posed colliders this step, as a mask.</summary>
    private int posedLayers;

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
        var posed = PosedToSearch();
        var tree = physics.Jitter.DynamicTree;
        for (var t = 0; t < triggerColliders.Count; t++)
        {
            var trigger = triggerColliders[t];
            if (trigger.PosedShape is { } posedTrigger)
            {
                var (position, orientation, box) = PosedNow(trigger);
                SearchTree(tree, trigger, box, posedTrigger, position, orientation);
                if (MeetsPosed(trigger))
                {
                    SearchPosed(posed, trigger, box, posedTrigger, position, orientation);
                }

                continue;
            }

            foreach (var shape in trigger.Shapes)
            {
                var body = shape.RigidBody;
                SearchTree(tree, trigger, shape.WorldBoundingBox, shape, body.Position, body.Orientation);
                if (MeetsPosed(trigger))
                {
                    SearchPosed(posed, trigger, shape.WorldBoundingBox, shape, body.Position, body.Orientation);
                }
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
    /// The posed colliders a trigger could meet this step; none when no trigger's layer meets theirs. Each is posed
    /// only when a trigger comes near its entity (posing costs a world transform per limb); a trigger whose layer
    /// meets none of theirs does not search them (a crowd's triggers that look only for characters).
    /// </summary>
    private IReadOnlyList<Collider> PosedToSearch()
    {
        step++;
        var all = physics.PosedColliders;
        posedLayers = 0;
        foreach (var collider in all)
        {
            posedLayers |= 1 << collider.Layer;
        }

        var needed = false;
        foreach (var trigger in triggerColliders)
        {
            needed |= MeetsPosed(trigger);
        }

        return needed ? all : [];
    }

    /// <summary>Whether the trigger's layer meets any posed collider's: only then is the posed list searched for it.</summary>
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

    private void SearchPosed(IReadOnlyList<Collider> posed, Collider trigger, JBoundingBox box, RigidBodyShape shape, JVector position, JQuaternion orientation)
    {
        for (var i = 0; i < posed.Count; i++)
        {
            var collider = posed[i];
            if (!Near(box, collider.Transform.Position, collider.PosedReach) || !Counts(trigger, collider))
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
