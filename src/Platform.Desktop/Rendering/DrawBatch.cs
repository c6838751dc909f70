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

    /// <summary>Squared axis lengths this close to each other count as an even scale.</summary>
    private const float EvenScale = 0.9999f;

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
        var meshPositions = mesh.PositionSpan;
        var meshNormals = mesh.NormalSpan;
        var meshIndices = mesh.IndexSpan;
        if (meshPositions.Length > ChunkVertices || meshIndices.Length > ChunkIndices || !NormalMatrix(model, out var normalMatrix))
        {
            return;
        }

        if (used + meshPositions.Length > ChunkVertices || usedIndices + meshIndices.Length > ChunkIndices)
        {
            DrawChunk();
        }

        var first = (ushort)used;
        var indexOut = indices.AsSpan(usedIndices, meshIndices.Length);
        for (var i = 0; i < indexOut.Length; i++)
        {
            indexOut[i] = (ushort)(first + meshIndices[i]);
        }

        // The shader normalises the normals, so a rotation (or an even scale) moves them as it moves the positions.
        var positionOut = positions.AsSpan(used, meshPositions.Length);
        var normalOut = normals.AsSpan(used, meshPositions.Length);
        for (var i = 0; i < positionOut.Length; i++)
        {
            positionOut[i] = Vector3.Transform(meshPositions[i], model);
            normalOut[i] = Vector3.TransformNormal(meshNormals[i], normalMatrix);
        }

        colours.AsSpan(used, meshPositions.Length).Fill(colour);
        used += meshPositions.Length;
        usedIndices += meshIndices.Length;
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

    /// <summary>
    /// What moves the normals: the model itself when its axes are scaled alike (the shader normalises), else the
    /// inverse transpose; false for a matrix that flattens space.
    /// </summary>
    private static bool NormalMatrix(Matrix4x4 model, out Matrix4x4 normalMatrix)
    {
        var (x, y, z) = (new Vector3(model.M11, model.M12, model.M13).LengthSquared(), new Vector3(model.M21, model.M22, model.M23).LengthSquared(),
            new Vector3(model.M31, model.M32, model.M33).LengthSquared());
        var largest = MathF.Max(x, MathF.Max(y, z));
        if (MathF.Min(x, MathF.Min(y, z)) >= largest * EvenScale)
        {
            normalMatrix = model;
            return largest > 0f;
        }

        if (!Matrix4x4.Invert(model, out var inverse))
        {
            normalMatrix = default;
            return false;
        }

        normalMatrix = Matrix4x4.Transpose(inverse);
        return true;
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
