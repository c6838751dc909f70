using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Physics;

/// <summary>Walks a character body round in a circle by setting its horizontal velocity every physics step.</summary>
internal sealed class BenchWalker : Component, IPhysicsStep
{
    public float Heading { get; set; }

    public void OnPhysicsStep()
    {
        Heading += 0.01f;
        var body = GetComponent<Body>()!;
        body.Velocity = new Vector3(MathF.Sin(Heading) * 2f, body.Velocity.Y, MathF.Cos(Heading) * 2f);
    }
}
