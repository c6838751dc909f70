using Jitter2.Collision.Shapes;

namespace Sectorfall.Bench.Physics;

/// <summary>A fresh copy of a physics shape, for the plain physics worlds the benchmarks compare against.</summary>
internal static class ShapeCopy
{
    public static RigidBodyShape Of(RigidBodyShape shape) => shape switch
    {
        TriangleShape t => new TriangleShape(t.Mesh, t.Index),
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        TransformedShape t => new TransformedShape(Of(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException(shape.GetType().Name),
    };
}
