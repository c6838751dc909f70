using System.Numerics;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// The static geometry a walkable area is built from: triangles in world space (either winding) and solid boxes.
/// The level code fills it from its meshes when the level loads. Bad input is kept here as given; the builder
/// skips it and says so in the log.
/// </summary>
public sealed class NavGeometry
{
    private readonly List<Vector3> vertices = [];
    private readonly List<NavBox> boxes = [];

    /// <summary>Three corners per triangle, in order.</summary>
    public IReadOnlyList<Vector3> TriangleCorners => vertices;

    public IReadOnlyList<NavBox> Boxes => boxes;

    public int TriangleCount => vertices.Count / 3;

    public NavGeometry AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        return this;
    }

    /// <summary>Adds an indexed mesh (three indices per triangle) placed by <paramref name="localToWorld"/>.</summary>
    public NavGeometry AddMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> indices, Matrix4x4 localToWorld)
    {
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            AddTriangle(
                Vector3.Transform(meshVertices[indices[i]], localToWorld),
                Vector3.Transform(meshVertices[indices[i + 1]], localToWorld),
                Vector3.Transform(meshVertices[indices[i + 2]], localToWorld));
        }

        return this;
    }

    /// <summary>Adds a flat rectangle at height <paramref name="y"/> spanning the two corners in X and Z.</summary>
    public NavGeometry AddQuad(Vector3 corner, Vector3 oppositeCorner)
    {
        var a = corner;
        var b = new Vector3(oppositeCorner.X, corner.Y, corner.Z);
        var c = oppositeCorner;
        var d = new Vector3(corner.X, oppositeCorner.Y, oppositeCorner.Z);
        return AddTriangle(a, b, c).AddTriangle(a, c, d);
    }

    public NavGeometry AddBox(NavBox box)
    {
        boxes.Add(box);
        return this;
    }
}
