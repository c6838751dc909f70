using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>Drives a character body as input would: sets the horizontal velocity every physics step, keeps the vertical.</summary>
internal sealed class WalkAtVelocity : Component, IPhysicsStep
{
    public Vector3 Horizontal { get; set; }

    public void OnPhysicsStep()
    {
        var body = GetComponent<Body>()!;
        body.Velocity = Horizontal with { Y = body.Velocity.Y };
    }
}
