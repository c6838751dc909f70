using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>Pulls its entity's body with a constant force on every physics step.</summary>
internal sealed class SteadyPull : Component, IPhysicsStep
{
    public Vector3 Force { get; set; }

    public void OnPhysicsStep() => GetComponent<Body>()!.AddForce(Force);
}
