using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// A component beside a controller that owns the movement (a character body, a navigation agent). When present the
/// controller reports the root motion of each step to it instead of moving its entity.
/// </summary>
public interface IRootMotionReceiver
{
    /// <summary>Called in the animation step with the step's movement in world metres and its turn (world rotation delta, applied after the entity's rotation).</summary>
    void OnRootMotion(AnimationController controller, Vector3 worldDelta, Quaternion rotationDelta);
}
