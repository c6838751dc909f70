using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// One decal set on the GPU: a mesh with room for every place of the set, its indices written once; each frame only
/// the places laid since the frame before are moved into world space and written over their old vertices, and the
/// whole set is drawn in one call. A set whose places would pass 16-bit indices draws its first places only.
/// Main thread, window open.
/// </summary>
internal sealed unsafe class DecalMesh : IDisposable
{
    private readonly DecalSet set;
    private readonly int verticesPerMark;
    private readonly int indicesPerMark;
    private readonly int places;
    private Raylib_cs.Mesh uploaded;
    private long written;

    public DecalMesh(DecalSet set)
    {
        this.set = set;
        verticesPerMark = Math.Max(1, set.Mesh.VertexCount);
        indicesPerMark = set.Mesh.Indices.Count;
        places = Math.Min(set.Capacity, PieceBuffer.MaxVertices / verticesPerMark);
        uploaded = new Raylib_cs.Mesh(places * verticesPerMark, places * indicesPerMark / 3);
        uploaded.AllocVertices();
        uploaded.AllocNormals();
        uploaded.AllocTexCoords();
        uploaded.AllocColors();
        uploaded.AllocIndices();
        var indices = uploaded.IndicesAs<ushort>();
        var source = set.Mesh.IndexSpan;
        for (var place = 0; place < places; place++)
        {
            for (var i = 0; i < source.Length; i++)
            {
                indices[(place * indicesPerMark) + i] = (ushort)((place * verticesPerMark) + source[i]);
            }
        }

        Raylib.UploadMesh(ref uploaded, dynamic: true);
    }

    /// <summary>The frame this set was last drawn in.</summary>
    public int Frame { get; set; }

    /// <summary>Writes the marks laid since the last call, moved into world space through <paramref name="scratch"/>.</summary>
    public void Update(PieceBuffer scratch)
    {
        var decals = set.Decals;
        for (var mark = Math.Max(written, set.Laid - set.Capacity); mark < set.Laid; mark++)
        {
            var place = (int)(mark % set.Capacity);
            if (place < places)
            {
                Write(scratch, place, decals[place]);
            }
        }

        written = set.Laid;
    }

    /// <summary>Draws the marks lying now; returns the triangles drawn.</summary>
    public int Draw(Raylib_cs.Material material)
    {
        var shown = Math.Min(set.Decals.Length, places);
        var mesh = uploaded;
        mesh.VertexCount = shown * verticesPerMark;
        mesh.TriangleCount = shown * indicesPerMark / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        return mesh.TriangleCount;
    }

    public void Dispose() => Raylib.UnloadMesh(uploaded);

    private void Write(PieceBuffer scratch, int place, Decal decal)
    {
        var first = place * verticesPerMark;
        scratch.Clear();
        if (!scratch.Add(set.Mesh, decal.Placement, DesktopRenderer.ToRaylib(decal.Colour with { A = 1f })))
        {
            // A placement that flattens space shows nothing: its place collapses to a point.
            var point = new Vector3[verticesPerMark];
            fixed (Vector3* p = point)
            {
                Raylib.UpdateMeshBuffer(uploaded, 0, p, point.Length * sizeof(Vector3), first * sizeof(Vector3));
            }

            return;
        }

        fixed (Vector3* p = scratch.Positions)
        fixed (Vector3* n = scratch.Normals)
        fixed (Raylib_cs.Color* c = scratch.Colours)
        {
            Raylib.UpdateMeshBuffer(uploaded, 0, p, scratch.VertexCount * sizeof(Vector3), first * sizeof(Vector3));
            Raylib.UpdateMeshBuffer(uploaded, 2, n, scratch.VertexCount * sizeof(Vector3), first * sizeof(Vector3));
            Raylib.UpdateMeshBuffer(uploaded, 3, c, scratch.VertexCount * sizeof(Raylib_cs.Color), first * sizeof(Raylib_cs.Color));
        }
    }
}
