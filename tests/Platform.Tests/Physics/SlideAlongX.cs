using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>Moves its entity along +X at a steady speed on every physics step, as animation moves a kinematic body.</summary>
internal sealed class SlideAlongX : Component, IPhysicsStep
{
    public float MetresPerSecond { get; set; } = 1f;

    public void OnPhysicsStep() => Transform.Position += new Vector3(MetresPerSecond * Time.DeltaTime, 0f, 0f);
}
