using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Sectorfall.Bench.Physics;

/// <summary>The bare copy's only filter: jointed bodies do not collide, as in our physics, so both simulate the same contacts.</summary>
internal sealed class JointedPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        foreach (var constraint in a.RigidBody.Constraints)
        {
            if (constraint.Body1 == b.RigidBody || constraint.Body2 == b.RigidBody)
            {
                return false;
            }
        }

        return true;
    }
}
