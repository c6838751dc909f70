using System.Numerics;

namespace Sectorfall.Platform.Animation;

/// <summary>Where a hand should be (world position and rotation) and how much the reach may pull it (0 to 1 each).</summary>
public record struct HandGoal(Vector3 Position, Quaternion Rotation, float PositionWeight, float RotationWeight)
{
    public readonly bool IsActive => PositionWeight > 0f || RotationWeight > 0f;
}
