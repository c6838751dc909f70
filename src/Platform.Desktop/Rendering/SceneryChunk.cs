using System.Numerics;
using Raylib_cs;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// The settled pieces of one area and layer, merged into meshes that live on the GPU: built once, drawn each frame the
/// camera sees one of its pieces, built again only when a piece joins or leaves.
/// </summary>
internal sealed unsafe class SceneryChunk : IDisposable
{
    private readonly List<SettledPiece> pieces = [];
    private readonly List<Raylib_cs.Mesh> meshes = [];
    private bool changed;

    public int PieceCount => pieces.Count;

    public int Triangles { get; private set; }

    public int DrawCalls => meshes.Count;

    /// <summary>Whether the camera sees one of its pieces this frame.</summary>
    public bool Seen { get; set; }

    public void Add(SettledPiece piece)
    {
        pieces.Add(piece);
        piece.Chunk = this;
        changed = true;
    }

    public void Remove(SettledPiece piece)
    {
        pieces.Remove(piece);
        piece.Chunk = null;
        changed = true;
    }

    /// <summary>Merges the pieces again if they changed since the last build, through <paramref name="buffer"/>.</summary>
    public void Rebuild(PieceBuffer buffer)
    {
        if (!changed)
        {
            return;
        }

        changed = false;
        Unload();
        buffer.Clear();
        foreach (var piece in pieces)
        {
            if (!buffer.HasRoomFor(piece.Mesh!))
            {
                Upload(buffer);
            }

            if (buffer.Add(piece.Mesh!, piece.Model, piece.Colour))
            {
                Triangles += piece.Mesh!.TriangleCount;
            }
        }

        Upload(buffer);
    }

    public void Draw(Raylib_cs.Material material)
    {
        foreach (var mesh in meshes)
        {
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        meshes.Clear();
        Triangles = 0;
    }

    private void Upload(PieceBuffer buffer)
    {
        if (buffer.IsEmpty)
        {
            return;
        }

        var mesh = new Raylib_cs.Mesh(buffer.VertexCount, buffer.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        buffer.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        buffer.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        buffer.Colours.CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        buffer.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, dynamic: false);
        meshes.Add(mesh);
        buffer.Clear();
    }
}
