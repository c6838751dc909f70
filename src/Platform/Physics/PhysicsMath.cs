using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sectorfall.Platform.Physics;

/// <summary>Checks and conversions shared by the physics components.</summary>
internal static class PhysicsMath
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    /// <summary>A shape placed at an offset and rotation within its body; the plain shape when there is neither.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        var identity = MathF.Abs(rotation.W) > 0.999999f;
        if (identity && offset.LengthSquared() < 1e-12f)
        {
            return shape;
        }

        JQuaternion q = rotation;
        var matrix = identity ? JMatrix.Identity : JMatrix.CreateFromQuaternion(q);
        JVector translation = offset;
        return new TransformedShape(shape, translation, matrix);
    }

    /// <summary>The world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float seconds)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - (delta.W * delta.W)));
        if (sinHalf < 1e-6f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / seconds);
    }
}
