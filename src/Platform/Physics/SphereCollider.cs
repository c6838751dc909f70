using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sectorfall.Platform.Physics;

/// <summary>A sphere collider; the radius in metres is scaled by the entity's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Remake();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, PhysicsWorld physics)
    {
        var largest = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return new SphereShape(Size(radius * largest, "radius", physics));
    }
}
