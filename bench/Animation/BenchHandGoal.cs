using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;

namespace Sectorfall.Bench.Animation;

/// <summary>Holds the left hand on a point in front of the chest, as a weapon grip would.</summary>
internal sealed class BenchHandGoal : Component, IHandGoalSource
{
    public void OnHandGoals(AnimationController controller, int layerIndex) =>
        controller.SetHandGoal(HandSide.Left, Transform.TransformPoint(new Vector3(-0.1f, 1.35f, 0.35f)), Transform.Rotation, 1f, 1f);
}
