using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Bodies that freeze asleep (<see cref="Body.FreezesAsleep"/>): once the group they lie in has gone to sleep they turn
/// into fixed shapes, so what falls on them or runs into them no longer wakes them, and a heap of them does not keep
/// itself awake. A push thaws the bodies that froze together and, in turn, whatever frozen lies against them.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Metres round a thawing body within which frozen bodies thaw with it: they may lie on it.</summary>
    public const float ThawReach = 0.05f;

    private readonly List<Body> freezing = [];
    private readonly Queue<List<Body>> thawing = [];
    private readonly List<IDynamicTreeProxy> thawCandidates = [];

    /// <summary>Bodies frozen asleep at the moment.</summary>
    public int FrozenBodyCount
    {
        get
        {
            ApplySwitches();
            return frozenBodies;
        }
    }

    private int frozenBodies;

    /// <summary>After a step: every group gone to sleep that holds bodies that freeze asleep has those bodies frozen.</summary>
    private void FreezeSleepers()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.FreezesAsleep && body.Frozen is null && !body.IsKinematic && !body.Rigid!.IsActive)
            {
                Freeze(body.Rigid.Island);
            }
        }
    }

    private void Freeze(Island island)
    {
        if (HoldsKinematic(island))
        {
            return;
        }

        foreach (var rigid in island.Bodies)
        {
            if (rigid.Tag is Body { FreezesAsleep: true, Frozen: null, IsKinematic: false } body)
            {
                freezing.Add(body);
            }
        }

        var group = new List<Body>(freezing);
        freezing.Clear();
        foreach (var body in group)
        {
            body.Frozen = group;
            body.Rigid!.MotionType = MotionType.Static;
        }

        frozenBodies += group.Count;
    }

    /// <summary>
    /// A group with a kinematic body in it stays unfrozen: what hangs from an animated limb must follow it when it moves
    /// again, where a frozen body would stay behind in the air.
    /// </summary>
    private static bool HoldsKinematic(Island island)
    {
        foreach (var rigid in island.Bodies)
        {
            if (rigid.MotionType == MotionType.Kinematic)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Brings a frozen body back to life with the bodies it froze with, and the frozen bodies against them.</summary>
    internal void Thaw(Body body)
    {
        if (body.Frozen is not { } first)
        {
            return;
        }

        thawing.Enqueue(first);
        while (thawing.TryDequeue(out var group))
        {
            foreach (var member in group)
            {
                if (member.Frozen != group)
                {
                    continue;
                }

                member.Frozen = null;
                frozenBodies--;
                StartStillness(member);
                var rigid = member.Rigid!;
                rigid.MotionType = MotionType.Dynamic;
                member.ApplyMass();
                MotionChanged(member);
                rigid.SetActivationState(true);
                QueueFrozenAgainst(rigid);
            }
        }
    }

    /// <summary>A frozen body leaves its group alone (made kinematic, or out of the simulation); the rest stay frozen.</summary>
    internal void LeaveFrozen(Body body)
    {
        if (body.Frozen is { } group)
        {
            group.Remove(body);
            body.Frozen = null;
            frozenBodies--;
            StartStillness(body);
        }
    }

    private void QueueFrozenAgainst(RigidBody rigid)
    {
        var reach = new JVector(ThawReach);
        foreach (var shape in rigid.Shapes)
        {
            var box = shape.WorldBoundingBox;
            thawCandidates.Clear();
            jitter.DynamicTree.Query(thawCandidates, new JBoundingBox(box.Min - reach, box.Max + reach));
            foreach (var proxy in thawCandidates)
            {
                if (proxy is RigidBodyShape { RigidBody.Tag: Body { Frozen: { } group } } && !thawing.Contains(group))
                {
                    thawing.Enqueue(group);
                }
            }
        }
    }
}
