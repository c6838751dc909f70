using System.Numerics;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// Collects flat-shaded or smooth triangles for low-poly props and body pieces, then builds a <see cref="Mesh"/>.
/// Shapes added with a transform are placed in the mesh's space by it. Front faces wind counter-clockwise as seen
/// from outside; at most 65,535 vertices.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<ushort> indices = [];

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65,535 vertices.");
        }

        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Joins three existing vertices, counter-clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A flat triangle whose normal faces the side from which a, b, c run counter-clockwise.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = FaceNormal(a, b, c);
        var i = AddVertex(a, normal, new Vector2(0f, 1f));
        AddVertex(b, normal, new Vector2(1f, 1f));
        AddVertex(c, normal, new Vector2(0f, 0f));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad from four corners in counter-clockwise order seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var normal = FaceNormal(a, b, c);
        var i = AddVertex(a, normal, new Vector2(0f, 1f));
        AddVertex(b, normal, new Vector2(1f, 1f));
        AddVertex(c, normal, new Vector2(1f, 0f));
        AddVertex(d, normal, new Vector2(0f, 0f));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A box of <paramref name="size"/> (full edge lengths) centred on <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);

        // Each face lists its corners counter-clockwise as seen from outside (+X right, +Y up, +Z forward).
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1));
        AddQuad(P(1, -1, 1), P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1));
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1));
        AddQuad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1));
        AddQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1));
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1));
    }

    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    /// <summary>
    /// A smooth surface of revolution about +Y: <paramref name="profile"/> gives (radius, height) pairs from bottom to
    /// top; a zero radius closes the surface at that end. <paramref name="segments"/> around, at least 3.
    /// </summary>
    public void AddLathe(ReadOnlySpan<Vector2> profile, int segments, Vector3 center)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var start = positions.Count;
        for (var ring = 0; ring < profile.Length; ring++)
        {
            var (radius, y) = (profile[ring].X, profile[ring].Y);
            var slope = ProfileSlope(profile, ring);
            for (var s = 0; s <= segments; s++)
            {
                var angle = MathF.Tau * s / segments;
                var (sin, cos) = MathF.SinCos(angle);
                var radial = new Vector3(sin, 0f, cos);
                var normal = Vector3.Normalize((radial * slope.Y) + new Vector3(0f, -slope.X, 0f));
                AddVertex(center + new Vector3(radius * sin, y, radius * cos), normal, new Vector2((float)s / segments, ring / (float)(profile.Length - 1)));
            }
        }

        var stride = segments + 1;
        for (var ring = 0; ring + 1 < profile.Length; ring++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + (ring * stride) + s;
                var b = a + 1;
                var c = a + stride;
                var d = c + 1;
                if (profile[ring].X > 0f)
                {
                    AddTriangle(a, d, b);
                }

                if (profile[ring + 1].X > 0f)
                {
                    AddTriangle(a, c, d);
                }
            }
        }
    }

    /// <summary>A flat disc about +Y through <paramref name="center"/>, facing up or down.</summary>
    public void AddDisc(Vector3 center, float radius, int segments, bool facingUp)
    {
        var normal = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        var middle = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / segments);
            AddVertex(center + new Vector3(radius * sin, 0f, radius * cos), normal, new Vector2(0.5f + (0.5f * sin), 0.5f + (0.5f * cos)));
        }

        for (var s = 0; s < segments; s++)
        {
            if (facingUp)
            {
                AddTriangle(middle, middle + 2 + s, middle + 1 + s);
            }
            else
            {
                AddTriangle(middle, middle + 1 + s, middle + 2 + s);
            }
        }
    }

    /// <summary>Adds every triangle of a built mesh, moved by <paramref name="transform"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        var start = positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)), mesh.TexCoords[i]);
        }

        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            AddTriangle(start + mesh.Indices[i], start + mesh.Indices[i + 1], start + mesh.Indices[i + 2]);
        }
    }

    public Mesh Build(string name) => new(name, [.. positions], [.. normals], [.. uvs], [.. indices]);

    /// <summary>The unit normal of the side from which a, b, c run counter-clockwise (left-handed axes).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(c - a, b - a);
        return n.LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(n);
    }

    /// <summary>The profile's direction at a ring as (d radius, d height), averaged with its neighbours.</summary>
    private static Vector2 ProfileSlope(ReadOnlySpan<Vector2> profile, int ring)
    {
        var before = profile[Math.Max(ring - 1, 0)];
        var after = profile[Math.Min(ring + 1, profile.Length - 1)];
        var d = after - before;
        return d.LengthSquared() < 1e-12f ? Vector2.UnitY : Vector2.Normalize(d);
    }
}
