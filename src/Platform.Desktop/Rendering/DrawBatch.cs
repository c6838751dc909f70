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

    private const int ChunkVertices = ushort.MaxValue;
    private const int ChunkIndices = 3 * ChunkVertices;

    private readonly List<Raylib_cs.Mesh> chunks = [];
    private readonly Vector3[] positions = new Vector3[ChunkVertices];
    private readonly Vector3[] normals = new Vector3[ChunkVertices];
    private readonly Raylib_cs.Color[] colours = new Raylib_cs.Color[ChunkVertices];
    private readonly ushort[] indices = new ushort[ChunkIndices];
    private Raylib_cs.Material material;
    private int used;
    private int usedIndices;
    private int chunk;
    private bool disposed;

    /// <summary>Draw calls and triangles of the pieces drawn since <see cref="Begin"/>.</summary>
    public (int Calls, int Triangles) Drawn { get; private set; }

    /// <summary>Whether a piece can go into the batch: small, untextured and not glowing.</summary>
    public static bool Takes(Mesh mesh, Material? look) =>
        mesh.TriangleCount <= MaxPieceTriangles && look?.Texture is null && (look?.EmissionColor ?? Color.Black) == Color.Black;

    /// <summary>Starts a batch drawn with this material (its shader and maps; its colour is ignored).</summary>
    public void Begin(Raylib_cs.Material with)
    {
        material = with;
        used = 0;
        usedIndices = 0;
        chunk = 0;
        Drawn = (0, 0);
    }

    public void Add(Mesh mesh, Matrix4x4 model, Raylib_cs.Color colour)
    {
        var meshPositions = mesh.Positions;
        var meshIndices = mesh.Indices;
        if (meshPositions.Count > ChunkVertices || meshIndices.Count > ChunkIndices || !Matrix4x4.Invert(model, out var inverse))
        {
            return;
        }

        if (used + meshPositions.Count > ChunkVertices || usedIndices + meshIndices.Count > ChunkIndices)
        {
            DrawChunk();
        }

        var normalMatrix = Matrix4x4.Transpose(inverse);
        var meshNormals = mesh.Normals;
        for (var i = 0; i < meshIndices.Count; i++)
        {
            indices[usedIndices++] = (ushort)(used + meshIndices[i]);
        }

        for (var i = 0; i < meshPositions.Count; i++)
        {
            positions[used] = Vector3.Transform(meshPositions[i], model);
            normals[used] = Vector3.Normalize(Vector3.TransformNormal(meshNormals[i], normalMatrix));
            colours[used] = colour;
            used++;
        }

        Drawn = (Drawn.Calls, Drawn.Triangles + mesh.TriangleCount);
    }

    /// <summary>Draws what is left; the batch is ready for the next <see cref="Begin"/>.</summary>
    public void End() => DrawChunk();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var mesh in chunks)
        {
            Raylib.UnloadMesh(mesh);
        }

        chunks.Clear();
    }

    private void DrawChunk()
    {
        if (used == 0)
        {
            return;
        }

        if (chunk == chunks.Count)
        {
            chunks.Add(NewChunk());
        }

        var mesh = chunks[chunk++];
        fixed (Vector3* p = positions)
        fixed (Vector3* n = normals)
        fixed (Raylib_cs.Color* c = colours)
        fixed (ushort* i = indices)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, p, used * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, n, used * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, c, used * sizeof(Raylib_cs.Color), 0);
            Raylib.UpdateMeshBuffer(mesh, 6, i, usedIndices * sizeof(ushort), 0);
        }

        mesh.VertexCount = used;
        mesh.TriangleCount = usedIndices / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Drawn = (Drawn.Calls + 1, Drawn.Triangles);
        used = 0;
        usedIndices = 0;
    }

    private static Raylib_cs.Mesh NewChunk()
    {
        var mesh = new Raylib_cs.Mesh(ChunkVertices, ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, dynamic: true);
        return mesh;
    }
}
