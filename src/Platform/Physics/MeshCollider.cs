using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sectorfall.Platform.Physics;

/// <summary>
/// Static level geometry made of triangles, in the entity's own axes (the entity's pose and scale apply once, on
/// enable). Triangles are one-sided: each collides on the side from which its corners a, b, c run counter-clockwise
/// (the side its normal (b − a) × (c − a) points to), so wind them to face outwards. Degenerate triangles are dropped.
/// A mesh collider is always static, also under a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Sets the triangles; the index count must be a multiple of three and every index in range.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshIndices);
        if (meshIndices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes.", nameof(meshIndices));
        }

        if (meshIndices.Any(i => (uint)i >= (uint)meshVertices.Length))
        {
            throw new ArgumentOutOfRangeException(nameof(meshIndices), "An index is outside the vertices.");
        }

        vertices = meshVertices;
        indices = meshIndices;
        Remake();
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, PhysicsWorld physics) =>
        throw new NotSupportedException("A mesh collider is made of triangle shapes.");

    /// <summary>The triangle shapes in world space, or none when no finite, non-degenerate triangle is left.</summary>
    internal List<TriangleShape> CreateTriangles(PhysicsWorld physics)
    {
        var toWorld = Transform.LocalToWorld;
        var world = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            world[i] = Vector3.Transform(vertices[i], toWorld);
        }

        var kept = new List<int>(indices.Length);
        for (var t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = world[indices[t]], b = world[indices[t + 1]], c = world[indices[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            if (PhysicsMath.IsFinite(a) && PhysicsMath.IsFinite(b) && PhysicsMath.IsFinite(c) && normal.LengthSquared() > 1e-12f)
            {
                kept.AddRange([indices[t], indices[t + 1], indices[t + 2]]);
            }
        }

        if (kept.Count < indices.Length)
        {
            physics.WarnOnce(this, "triangles", $"{Entity.Path} MeshCollider: {(indices.Length - kept.Count) / 3} degenerate or non-finite triangles dropped.");
        }

        if (kept.Count == 0)
        {
            return [];
        }

        var mesh = new TriangleMesh(world, kept.ToArray(), ignoreDegenerated: true);
        return TriangleShape.CreateAllShapes(mesh).ToList();
    }
}
