using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Finds trigger overlaps by querying around every trigger after each step (the simulation reports no contacts for
/// kinematic or static pairs) and reports enter, stay and exit by comparing with the step before. A pair needs a
/// body on at least one side and layers that collide. Main thread only.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld physics)
{
    private readonly List<Collider> triggerColliders = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<long> ended = [];
    private readonly List<(long Key, Collider A, Collider B, Report Report)> reports = [];
    private Dictionary<long, (Collider A, Collider B)> current = [];
    private Dictionary<long, (Collider A, Collider B)> previous = [];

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
        var tree = physics.Jitter.DynamicTree;
        for (var t = 0; t < triggerColliders.Count; t++)
        {
            var trigger = triggerColliders[t];
            foreach (var shape in trigger.Shapes)
            {
                candidates.Clear();
                var box = shape.WorldBoundingBox;
                tree.Query(candidates, box);
                foreach (var candidate in candidates)
                {
                    if (candidate is RigidBodyShape other && physics.ColliderOf(other) is { } collider
                        && Counts(trigger, collider) && Overlaps(shape, other))
                    {
                        var key = Key(trigger, collider);
                        current.TryAdd(key, trigger.Id < collider.Id ? (trigger, collider) : (collider, trigger));
                    }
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

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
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
