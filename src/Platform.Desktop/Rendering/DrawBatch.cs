using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Rendering;
using Color = Sectorfall.Platform.Rendering.Color;
using Material = Sectorfall.Platform.Rendering.Material;
using Mesh = Sectorfall.Platform.Rendering.Mesh;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// Small untextured opaque pieces drawn together: their vertices are moved into world space on the CPU, each
/// coloured with its material, and drawn up to 65,535 vertices at a time. A crowd of jointed characters is hundreds of
/// such pieces, and the driver's cost per draw call, not their triangles, is what a frame would wait for.
/// </summary>
internal sealed unsafe class DrawBatch : IDisposable
{
    /// <summary>Meshes with more triangles than this are drawn on their own.</summary>
    public const int MaxPieceTriangles = 256;

    private readonly DynamicMeshes chunks = new(NewChunk);
    private readonly PieceBuffer pieces = new();
    private Raylib_cs.Material material;

    /// <summary>Draw calls and triangles of the pieces drawn since <see cref="Begin"/>.</summary>
    public (int Calls, int Triangles) Drawn { get; private set; }

    /// <summary>Whether a piece can go into the batch: small, untextured and not glowing.</summary>
    public static bool Takes(Mesh mesh, Material? look) =>
        mesh.TriangleCount <= MaxPieceTriangles && look?.Texture is null && (look?.EmissionColor ?? Color.Black) == Color.Black;

    /// <summary>Starts a batch drawn with this material (its shader and maps; its colour is ignored).</summary>
    public void Begin(Raylib_cs.Material with)
    {
        material = with;
        pieces.Clear();
        chunks.Restart();
        Drawn = (0, 0);
    }

    public void Add(Mesh mesh, Matrix4x4 model, Raylib_cs.Color colour)
    {
        if (!PieceBuffer.Fits(mesh))
        {
            return;
        }

        if (!pieces.HasRoomFor(mesh))
        {
            DrawChunk();
        }

        if (pieces.Add(mesh, model, colour))
        {
            Drawn = (Drawn.Calls, Drawn.Triangles + mesh.TriangleCount);
        }
    }

    /// <summary>Draws what is left; the batch is ready for the next <see cref="Begin"/>.</summary>
    public void End() => DrawChunk();

    public void Dispose() => chunks.Dispose();

    private void DrawChunk()
    {
        if (pieces.IsEmpty)
        {
            return;
        }

        var mesh = chunks.Next();
        fixed (Vector3* p = pieces.Positions)
        fixed (Vector3* n = pieces.Normals)
        fixed (Raylib_cs.Color* c = pieces.Colours)
        fixed (ushort* i = pieces.Indices)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, p, pieces.VertexCount * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, n, pieces.VertexCount * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, c, pieces.VertexCount * sizeof(Raylib_cs.Color), 0);
            Raylib.UpdateMeshBuffer(mesh, 6, i, pieces.IndexCount * sizeof(ushort), 0);
        }

        mesh.VertexCount = pieces.VertexCount;
        mesh.TriangleCount = pieces.IndexCount / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Drawn = (Drawn.Calls + 1, Drawn.Triangles);
        pieces.Clear();
    }

    private static Raylib_cs.Mesh NewChunk()
    {
        var mesh = new Raylib_cs.Mesh(PieceBuffer.MaxVertices, PieceBuffer.MaxIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, dynamic: true);
        return mesh;
    }
}
