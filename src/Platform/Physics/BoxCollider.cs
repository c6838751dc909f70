using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sectorfall.Platform.Physics;

/// <summary>A box collider; <see cref="Size"/> is the full edge lengths in metres along the entity's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public new Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Remake();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, PhysicsWorld physics)
    {
        var scaled = Vector3.Abs(size * scale);
        return new BoxShape(Size(scaled.X, "size x", physics), Size(scaled.Y, "size y", physics), Size(scaled.Z, "size z", physics));
    }
}
