using System.Numerics;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// Triangles in the mesh's own space (metres): positions, normals, texture coordinates and 16-bit indices. Triangles
/// wind counter-clockwise as seen from their front. Meshes are immutable once built, so renderers share them freely
/// and the backend uploads each one once.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly ushort[] indices;

    internal Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        this.positions = positions;
        this.normals = normals;
        this.indices = indices;
        Name = name;
        Positions = positions;
        Normals = normals;
        TexCoords = uvs;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsCenter = positions.Length == 0 ? Vector3.Zero : (min + max) * 0.5f;
        BoundsExtents = positions.Length == 0 ? Vector3.Zero : (max - min) * 0.5f;
    }

    public string Name { get; }

    public IReadOnlyList<Vector3> Positions { get; }

    public IReadOnlyList<Vector3> Normals { get; }

    public IReadOnlyList<Vector2> TexCoords { get; }

    /// <summary>Three indices per triangle.</summary>
    public IReadOnlyList<ushort> Indices { get; }

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    /// <summary>Centre of the axis-aligned bounds in mesh space.</summary>
    public Vector3 BoundsCenter { get; }

    /// <summary>Half the size of the axis-aligned bounds in mesh space.</summary>
    public Vector3 BoundsExtents { get; }

    /// <summary>The positions as the backend's per-vertex loops read them.</summary>
    internal ReadOnlySpan<Vector3> PositionSpan => positions;

    internal ReadOnlySpan<Vector3> NormalSpan => normals;

    internal ReadOnlySpan<ushort> IndexSpan => indices;

    /// <summary>Set by the backend to its uploaded copy; null until first drawn.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}
