using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Decides which shape pairs may make contacts: no triggers, no bodies tied by a joint, and only layers the matrix
/// lets collide. Runs on the
/// simulation's worker threads when a pair first comes near, so a layer change counts for pairs that meet later.
/// </summary>
internal sealed class ContactFilter(Dictionary<RigidBodyShape, Collider> colliderOfShape, LayerCollisionMatrix matrix) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || !colliderOfShape.TryGetValue(a, out var colliderA) || !colliderOfShape.TryGetValue(b, out var colliderB))
        {
            return true;
        }

        return !colliderA.IsTrigger && !colliderB.IsTrigger && matrix.Collides(colliderA.Layer, colliderB.Layer)
            && !Jointed(a.RigidBody, b.RigidBody);
    }

    /// <summary>Bodies tied by a joint do not collide, so neighbouring limbs cannot jam at their joint.</summary>
    private static bool Jointed(RigidBody a, RigidBody b)
    {
        foreach (var constraint in a.Constraints)
        {
            if (constraint.Body1 == b || constraint.Body2 == b)
            {
                return true;
            }
        }

        return false;
    }
}
