using System.Numerics;
using Raylib_cs;
using Mesh = Sectorfall.Platform.Rendering.Mesh;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// The meshes of a group of moving pieces in order (a character's limbs, say), uploaded once as copies laid end to end
/// in one static GPU mesh. Every vertex carries its slot (copy × pieces + piece) in its second texture coordinate and
/// the vertex shader places it with that slot's matrix, so drawing the first n copies draws n groups in one call.
/// The copies grow (by powers of two, up to what one call can place) as more groups of the same meshes are drawn.
/// A call with pieces collapsed to a point hands the driver only the other pieces' triangles, so it does not run
/// the collapsed pieces' vertices through its vertex stage: the copies' indices are kept here and the call's own
/// written over them, the whole list written back for the next call that draws every piece.
/// </summary>
internal sealed unsafe class PieceSet : IDisposable
{
    private readonly int[] pieceFirstIndex;
    private Raylib_cs.Mesh uploaded;
    private ushort[] indices = [];
    private ushort[] drawnIndices = [];
    private bool indicesLeftOut;

    public PieceSet(Mesh[] meshes)
    {
        Meshes = meshes;
        pieceFirstIndex = new int[meshes.Length + 1];
        for (var piece = 0; piece < meshes.Length; piece++)
        {
            VerticesPerCopy += meshes[piece].VertexCount;
            IndicesPerCopy += meshes[piece].Indices.Count;
            pieceFirstIndex[piece + 1] = IndicesPerCopy;
        }

        MaxCopies = Math.Max(1, Math.Min(MovingPieces.Slots / meshes.Length, PieceBuffer.MaxVertices / Math.Max(VerticesPerCopy, 1)));
    }

    public Mesh[] Meshes { get; }

    public int VerticesPerCopy { get; }

    public int IndicesPerCopy { get; }

    /// <summary>The most copies one call can draw: the slots the shader can place, and 16-bit indices.</summary>
    public int MaxCopies { get; }

    /// <summary>Copies uploaded so far.</summary>
    public int Copies { get; private set; }

    /// <summary>The last frame that drew this set.</summary>
    public int LastFrame { get; set; }

    /// <summary>The groups drawn with these meshes this frame.</summary>
    public List<PieceGroup> Users { get; } = [];

    /// <summary>Whether meshes this many and this large can make a set.</summary>
    public static bool Takes(int pieces, int vertices) =>
        pieces is > 0 and <= MovingPieces.MaxGroupPieces && vertices <= PieceBuffer.MaxVertices;

    /// <summary>Makes sure the first <paramref name="copies"/> copies (at most <see cref="MaxCopies"/>) are uploaded.</summary>
    public void Reserve(int copies)
    {
        copies = Math.Min(copies, MaxCopies);
        if (copies <= Copies)
        {
            return;
        }

        var grown = Math.Min(MaxCopies, (int)BitOperations.RoundUpToPowerOf2((uint)copies));
        Release();
        uploaded = Build(grown);
        Copies = grown;
        indicesLeftOut = false;
    }

    /// <summary>
    /// Draws the first <paramref name="copies"/> copies, placed by the slots the shader holds now, leaving out the
    /// slots <paramref name="collapsed"/> marks (slot = copy × pieces + piece); returns the triangles drawn.
    /// </summary>
    public int Draw(int copies, ReadOnlySpan<bool> collapsed, Raylib_cs.Material material)
    {
        var count = collapsed[..(copies * Meshes.Length)].Contains(true) ? LeaveOut(copies, collapsed) : AllIndices(copies);
        if (count > 0)
        {
            var mesh = uploaded;
            mesh.VertexCount = copies * VerticesPerCopy;
            mesh.TriangleCount = count / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        return count / 3;
    }

    public void Dispose() => Release();

    /// <summary>Writes the indices of the slots drawn first in the GPU's list; returns how many.</summary>
    private int LeaveOut(int copies, ReadOnlySpan<bool> collapsed)
    {
        var count = 0;
        for (var slot = 0; slot < copies * Meshes.Length; slot++)
        {
            if (!collapsed[slot])
            {
                var (copy, piece) = Math.DivRem(slot, Meshes.Length);
                var from = (copy * IndicesPerCopy) + pieceFirstIndex[piece];
                var length = pieceFirstIndex[piece + 1] - pieceFirstIndex[piece];
                indices.AsSpan(from, length).CopyTo(drawnIndices.AsSpan(count));
                count += length;
            }
        }

        WriteIndices(drawnIndices.AsSpan(0, count));
        indicesLeftOut = true;
        return count;
    }

    /// <summary>Puts the whole list back where a call before left pieces out; returns the indices of the first copies.</summary>
    private int AllIndices(int copies)
    {
        if (indicesLeftOut)
        {
            WriteIndices(indices);
            indicesLeftOut = false;
        }

        return copies * IndicesPerCopy;
    }

    private void WriteIndices(ReadOnlySpan<ushort> list)
    {
        fixed (ushort* first = list)
        {
            Raylib.UpdateMeshBuffer(uploaded, 6, first, list.Length * sizeof(ushort), 0);
        }
    }

    private void Release()
    {
        if (Copies > 0)
        {
            Raylib.UnloadMesh(uploaded);
            uploaded = default;
            Copies = 0;
        }
    }

    private Raylib_cs.Mesh Build(int copies)
    {
        var mesh = new Raylib_cs.Mesh(copies * VerticesPerCopy, copies * IndicesPerCopy / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var slots = mesh.TexCoords2As<Vector2>();
        indices = new ushort[copies * IndicesPerCopy];
        drawnIndices = new ushort[indices.Length];
        var (vertex, index) = (0, 0);
        for (var copy = 0; copy < copies; copy++)
        {
            for (var piece = 0; piece < Meshes.Length; piece++)
            {
                var source = Meshes[piece];
                var first = vertex;
                foreach (var i in source.IndexSpan)
                {
                    indices[index++] = (ushort)(first + i);
                }

                source.PositionSpan.CopyTo(positions[vertex..]);
                source.NormalSpan.CopyTo(normals[vertex..]);
                slots.Slice(vertex, source.VertexCount).Fill(new Vector2((copy * Meshes.Length) + piece, 0f));
                vertex += source.VertexCount;
            }
        }

        indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
