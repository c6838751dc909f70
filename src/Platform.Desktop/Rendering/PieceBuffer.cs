using System.Numerics;
using Mesh = Sectorfall.Platform.Rendering.Mesh;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// Small pieces moved into world space on the CPU, each coloured with its material, gathered into one set of vertex
/// arrays of up to 65,535 vertices (16-bit indices) ready to hand to the GPU as a single mesh.
/// </summary>
internal sealed class PieceBuffer
{
    public const int MaxVertices = ushort.MaxValue;
    public const int MaxIndices = 3 * MaxVertices;

    /// <summary>Squared axis lengths this close to each other count as an even scale.</summary>
    private const float EvenScale = 0.9999f;

    private readonly Vector3[] positions = new Vector3[MaxVertices];
    private readonly Vector3[] normals = new Vector3[MaxVertices];
    private readonly Raylib_cs.Color[] colours = new Raylib_cs.Color[MaxVertices];
    private readonly ushort[] indices = new ushort[MaxIndices];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public bool IsEmpty => VertexCount == 0;

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, VertexCount);

    public ReadOnlySpan<Raylib_cs.Color> Colours => colours.AsSpan(0, VertexCount);

    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Whether a mesh could ever go in: one that alone overflows the arrays never can.</summary>
    public static bool Fits(Mesh mesh) => mesh.VertexCount <= MaxVertices && mesh.Indices.Count <= MaxIndices;

    /// <summary>Whether the mesh still fits beside what is already here.</summary>
    public bool HasRoomFor(Mesh mesh) => VertexCount + mesh.VertexCount <= MaxVertices && IndexCount + mesh.Indices.Count <= MaxIndices;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>
    /// Adds a piece placed by <paramref name="model"/>; the caller checks <see cref="HasRoomFor"/> first. A matrix that
    /// flattens space adds nothing (and returns false).
    /// </summary>
    public bool Add(Mesh mesh, Matrix4x4 model, Raylib_cs.Color colour)
    {
        if (!NormalMatrix(model, out var normalMatrix))
        {
            return false;
        }

        var meshPositions = mesh.PositionSpan;
        var meshNormals = mesh.NormalSpan;
        var meshIndices = mesh.IndexSpan;
        var first = (ushort)VertexCount;
        var indexOut = indices.AsSpan(IndexCount, meshIndices.Length);
        for (var i = 0; i < indexOut.Length; i++)
        {
            indexOut[i] = (ushort)(first + meshIndices[i]);
        }

        // The shader normalises the normals, so a rotation (or an even scale) moves them as it moves the positions.
        var positionOut = positions.AsSpan(VertexCount, meshPositions.Length);
        var normalOut = normals.AsSpan(VertexCount, meshPositions.Length);
        for (var i = 0; i < positionOut.Length; i++)
        {
            positionOut[i] = Vector3.Transform(meshPositions[i], model);
            normalOut[i] = Vector3.TransformNormal(meshNormals[i], normalMatrix);
        }

        colours.AsSpan(VertexCount, meshPositions.Length).Fill(colour);
        VertexCount += meshPositions.Length;
        IndexCount += meshIndices.Length;
        return true;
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
}
