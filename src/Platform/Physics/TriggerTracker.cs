using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Finds trigger overlaps by querying around every trigger after each step (the simulation reports no contacts for
/// kinematic or static pairs) and reports enter, stay and exit by comparing with the step before. A pair needs a body
/// on at least one side and layers that collide, so each trigger looks only at colliders on the layers its own meets:
/// when those hold few shapes (a crowd's hands that meet only the players) it looks at them one by one, else it asks
/// the simulation's broad phase. Colliders of bodies out of the simulation are found through a grid of the places of
/// their trees (a tree's reach holds its colliders), made once a step when a trigger may meet them, and posed at most
/// once a step, when a trigger comes near. Reports go out exits first, in the order the pairs were found the step
/// before, then the rest in the order found: trigger by trigger as the triggers came, a trigger's pairs with colliders
/// of the simulation in the order those colliders were made, then its pairs with posed ones tree by tree.
/// Main thread only.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld physics)
{
    /// <summary>Metres of a cell of the posed trees' grid: about a character's width.</summary>
    private const float PosedCellSize = 2f;

    /// <summary>
    /// Shapes on a trigger's layers up to which the trigger looks at them one by one: below this a walk of the broad
    /// phase costs more than testing each shape's box.
    /// </summary>
    private const int DirectSearchShapes = 32;

    private static readonly Comparison<Collider> InOrderMade = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly List<Collider> triggerColliders = [];
    private readonly ColliderLayerIndex simulated = new();
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<Collider> met = [];
    private readonly PlanarGrid posedGrid = new();
    private readonly List<int> posedNear = [];
    private readonly List<float> posedTreeReach = [];

    /// <summary>The live pairs, each with the number of the search that last found it.</summary>
    private readonly Dictionary<long, int> searchOfPair = [];
    private readonly List<Pair> reports = [];
    private List<Pair> pairs = [];
    private List<Pair> found = [];

    /// <summary>Where in <see cref="pairs"/> the pairs start whose reports of this step have not gone out yet.</summary>
    private int untoldFrom;
    private int posedLayers;
    private float widestPosedReach;
    private int search;

    private enum Report
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct Pair(long Key, Collider A, Collider B, Report Report);

    public int PairCount => searchOfPair.Count;

    /// <summary>A collider came into the physics world: a trigger searches from now on; one in the simulation is listed by layer.</summary>
    public void Add(Collider collider)
    {
        if (collider.IsTrigger && !triggerColliders.Contains(collider))
        {
            triggerColliders.Add(collider);
        }

        if (collider.Owner is not null)
        {
            simulated.Add(collider);
        }
    }

    public void LayerChanged(Collider collider) => simulated.LayerChanged(collider);

    /// <summary>
    /// Takes a collider out of every pair, reporting exits at once (a callback may take out more). A pair found this
    /// step whose enter has not gone out yet ends unreported: neither side heard of it.
    /// </summary>
    public void Remove(Collider collider)
    {
        triggerColliders.Remove(collider);
        simulated.Remove(collider);
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if ((pair.A == collider || pair.B == collider) && searchOfPair.Remove(pair.Key) && (i < untoldFrom || pair.Report != Report.Enter))
            {
                Dispatch(pair.A, pair.B, Report.Exit);
            }
        }
    }

    public void Update()
    {
        search++;
        found.Clear();
        var posed = PosedTreesToSearch();
        var tree = physics.Jitter.DynamicTree;
        for (var t = 0; t < triggerColliders.Count; t++)
        {
            var trigger = triggerColliders[t];
            var mask = physics.Collisions.CollisionMask(trigger.Layer);
            var oneByOne = simulated.ShapeCount(mask) <= DirectSearchShapes;
            if (trigger.PosedShape is { } posedTrigger)
            {
                if ((mask & posedLayers) == 0 && !AnyCandidateNear(tree, trigger, mask, oneByOne))
                {
                    continue;
                }

                var (position, orientation, box) = PosedNow(trigger);
                SearchSimulated(tree, trigger, mask, oneByOne, box, posedTrigger, position, orientation);
                SearchPosed(posed, trigger, mask, box, posedTrigger, position, orientation);
                continue;
            }

            foreach (var shape in trigger.Shapes)
            {
                var body = shape.RigidBody;
                SearchSimulated(tree, trigger, mask, oneByOne, shape.WorldBoundingBox, shape, body.Position, body.Orientation);
                SearchPosed(posed, trigger, mask, shape.WorldBoundingBox, shape, body.Position, body.Orientation);
            }
        }

        // Reports come after the search and from a list, so callbacks that change colliders disturb neither.
        reports.Clear();
        foreach (var pair in pairs)
        {
            if (searchOfPair.TryGetValue(pair.Key, out var last) && last != search)
            {
                searchOfPair.Remove(pair.Key);
                reports.Add(pair with { Report = Report.Exit });
            }
        }

        var exits = reports.Count;
        reports.AddRange(found);
        (pairs, found) = (found, pairs);
        untoldFrom = 0;
        for (var r = 0; r < reports.Count; r++)
        {
            // A callback may have taken a collider out already (its exit was reported then).
            var (key, a, b, report) = reports[r];
            untoldFrom = Math.Max(0, r + 1 - exits);
            if (report == Report.Exit || searchOfPair.ContainsKey(key))
            {
                Dispatch(a, b, report);
            }
        }

        untoldFrom = pairs.Count;
        reports.Clear();
    }

    /// <summary>
    /// The trees of entities whose posed colliders a trigger could meet this step, with the grid of their places and
    /// their reaches; none when no trigger's layer meets the colliders'. Each collider is posed only when a trigger comes
    /// near its entity (posing costs a world transform per limb).
    /// </summary>
    private IReadOnlyList<PosedTree> PosedTreesToSearch()
    {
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
            var place = trees[i].CentreIn(search);
            var reach = trees[i].ReachIn(search);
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
        if (collider.PosedStep != search)
        {
            var (position, orientation) = physics.PoseOf(collider);
            collider.PosedShape!.CalculateBoundingBox(orientation, position, out var box);
            collider.PosedAtStep = (position, orientation, box);
            collider.PosedStep = search;
        }

        return collider.PosedAtStep;
    }

    /// <summary>
    /// Whether anything in the simulation that the posed trigger may meet comes within the trigger's sphere round its
    /// tree's centre: a hand's trigger among no players is not posed (posing asks for every bone up its arm).
    /// </summary>
    private bool AnyCandidateNear(DynamicTree tree, Collider trigger, int mask, bool oneByOne)
    {
        var posedTree = trigger.PosedTree!;
        var centre = posedTree.CentreIn(search);
        var reach = posedTree.ReachOfIn(trigger, search);
        if (oneByOne)
        {
            for (var bits = (uint)mask; bits != 0; bits &= bits - 1)
            {
                foreach (var collider in simulated.OnLayer(BitOperations.TrailingZeroCount(bits)))
                {
                    if (AnyShapeNear(collider, centre, reach) && Counts(trigger, collider))
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        var extent = new JVector(reach, reach, reach);
        JVector round = centre;
        candidates.Clear();
        tree.Query(candidates, new JBoundingBox(round - extent, round + extent));
        foreach (var candidate in candidates)
        {
            // The box of the sphere holds more than the sphere: a body in its corners is out of the trigger's reach too.
            if (candidate is RigidBodyShape other && Near(other.WorldBoundingBox, centre, reach) && physics.ColliderOf(other) is { } collider && Counts(trigger, collider))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyShapeNear(Collider collider, Vector3 centre, float reach)
    {
        foreach (var shape in collider.Shapes)
        {
            if (Near(shape.WorldBoundingBox, centre, reach))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds the trigger's pairs with colliders of the simulation, reported in the order the colliders were made.</summary>
    private void SearchSimulated(DynamicTree tree, Collider trigger, int mask, bool oneByOne, JBoundingBox box, RigidBodyShape shape, JVector position, JQuaternion orientation)
    {
        met.Clear();
        if (oneByOne)
        {
            for (var bits = (uint)mask; bits != 0; bits &= bits - 1)
            {
                foreach (var collider in simulated.OnLayer(BitOperations.TrailingZeroCount(bits)))
                {
                    if (Counts(trigger, collider) && AnyShapeOverlaps(collider, box, shape, position, orientation))
                    {
                        met.Add(collider);
                    }
                }
            }
        }
        else
        {
            candidates.Clear();
            tree.Query(candidates, box);
            foreach (var candidate in candidates)
            {
                if (candidate is RigidBodyShape other && physics.ColliderOf(other) is { } collider && Counts(trigger, collider)
                    && Overlap(shape, position, orientation, other))
                {
                    met.Add(collider);
                }
            }
        }

        if (met.Count > 1)
        {
            met.Sort(InOrderMade);
        }

        foreach (var collider in met)
        {
            Found(trigger, collider);
        }
    }

    private static bool AnyShapeOverlaps(Collider collider, in JBoundingBox box, RigidBodyShape shape, JVector position, JQuaternion orientation)
    {
        foreach (var other in collider.Shapes)
        {
            if (!JBoundingBox.Disjoint(box, other.WorldBoundingBox) && Overlap(shape, position, orientation, other))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlap(RigidBodyShape shape, JVector position, JQuaternion orientation, RigidBodyShape other) =>
        NarrowPhase.Overlap(shape, other, orientation, other.RigidBody.Orientation, position, other.RigidBody.Position);

    private void SearchPosed(IReadOnlyList<PosedTree> posed, Collider trigger, int mask, JBoundingBox box, RigidBodyShape shape, JVector position, JQuaternion orientation)
    {
        if (posed.Count == 0 || (mask & posedLayers) == 0)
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
            var centre = tree.CentreIn(search);
            if ((mask & tree.Layers) == 0 || !Near(box, centre, posedTreeReach[i]))
            {
                continue;
            }

            var colliders = tree.Colliders;
            var reaches = tree.ColliderReachesIn(search);
            for (var c = 0; c < colliders.Count; c++)
            {
                // What asks for no bone's place first: the limb's sphere round the tree's centre, whether the pair counts.
                var collider = colliders[c];
                if (!Near(box, centre, reaches[c]) || !Counts(trigger, collider) || !Near(box, collider.Transform.Position, collider.PosedReach))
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

    /// <summary>Notes a pair found in this search, once, as entering or staying.</summary>
    private void Found(Collider trigger, Collider collider)
    {
        var key = Key(trigger, collider);
        ref var last = ref CollectionsMarshal.GetValueRefOrAddDefault(searchOfPair, key, out var live);
        if (live && last == search)
        {
            return;
        }

        last = search;
        var (a, b) = trigger.Id < collider.Id ? (trigger, collider) : (collider, trigger);
        found.Add(new Pair(key, a, b, live ? Report.Stay : Report.Enter));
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
