using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// A capsule collider along one of the entity's axes (<see cref="Direction"/>: 0 X, 1 Y, 2 Z). <see cref="Height"/>
/// is the full length including both caps, in metres; a height below two radii gives a sphere-like capsule.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion[] AxisRotations =
    [
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        Quaternion.Identity,
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
    ];

    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Remake();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Remake();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            direction = Math.Clamp(value, 0, 2);
            Remake();
        }
    }

    internal override Quaternion ShapeRotation => AxisRotations[direction];

    internal override RigidBodyShape CreateShape(Vector3 scale, PhysicsWorld physics)
    {
        var along = MathF.Abs(direction switch { 0 => scale.X, 1 => scale.Y, _ => scale.Z });
        var across = direction switch { 0 => MaxAbs(scale.Y, scale.Z), 1 => MaxAbs(scale.X, scale.Z), _ => MaxAbs(scale.X, scale.Y) };
        var r = Size(radius * across, "radius", physics);
        var h = Size(height * along, "height", physics);
        return new CapsuleShape(r, MathF.Max(h - (2f * r), MinimumSize));
    }
}
