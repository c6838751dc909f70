using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// A component beside a controller that owns the movement (a character body, a navigation agent). When present the
/// controller reports the root motion of each step to it instead of moving its entity. Found when the controller binds.
/// </summary>
public interface IRootMotionReceiver
{
    /// <summary>
    /// Called in the animation step with the step's movement in world metres and its turn in the entity's own axes
    /// (the new rotation is the rotation times <paramref name="rotationDelta"/>).
    /// </summary>
    void OnRootMotion(AnimationController controller, Vector3 worldDelta, Quaternion rotationDelta);
}
