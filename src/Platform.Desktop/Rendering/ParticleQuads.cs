using System.Numerics;
using Raylib_cs;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// Camera-facing particle quads gathered into vertex arrays and drawn thousands at a time from a dynamic mesh, one
/// call for each run of quads that share a blend mode, instead of handing the driver every corner in a call of its
/// own. The quads keep the order they were added in, so the picture is the one drawing them one by one gives. Needs
/// an open window; main thread.
/// </summary>
internal sealed unsafe class ParticleQuads : IDisposable
{
    /// <summary>Quads one call draws: four corners each, within 16-bit indices.</summary>
    public const int MaxQuads = PieceBuffer.MaxVertices / 4;

    private readonly Vector3[] positions = new Vector3[MaxQuads * 4];
    private readonly Raylib_cs.Color[] colours = new Raylib_cs.Color[MaxQuads * 4];
    private readonly DynamicMeshes chunks = new(NewChunk);
    private Raylib_cs.Material material;
    private BlendMode blend;
    private int quads;
    private bool disposed;

    /// <param name="texture">The image every quad shows, multiplied by its colour.</param>
    public ParticleQuads(Texture2D texture)
    {
        material = Raylib.LoadMaterialDefault();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    /// <summary>Quads and draw calls since the last <see cref="Begin"/>.</summary>
    public (int Calls, int Quads) Drawn { get; private set; }

    /// <summary>Starts a frame's quads.</summary>
    public void Begin()
    {
        quads = 0;
        chunks.Restart();
        Drawn = (0, 0);
    }

    /// <summary>A quad round <paramref name="centre"/> spanning ± <paramref name="right"/> and ± <paramref name="up"/>, blended by <paramref name="mode"/>.</summary>
    public void Add(BlendMode mode, Vector3 centre, Vector3 right, Vector3 up, Raylib_cs.Color colour)
    {
        if (quads > 0 && (mode != blend || quads == MaxQuads))
        {
            Flush();
        }

        blend = mode;
        var corner = quads * 4;
        positions[corner] = centre - right - up;
        positions[corner + 1] = centre + right - up;
        positions[corner + 2] = centre + right + up;
        positions[corner + 3] = centre - right + up;
        colours.AsSpan(corner, 4).Fill(colour);
        quads++;
    }

    /// <summary>Draws the quads still waiting.</summary>
    public void End() => Flush();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        chunks.Dispose();
        material.Shader = default;
        Raylib.MemFree(material.Maps);
    }

    private void Flush()
    {
        if (quads == 0)
        {
            return;
        }

        var mesh = chunks.Next();
        var corners = quads * 4;
        fixed (Vector3* p = positions)
        fixed (Raylib_cs.Color* c = colours)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, p, corners * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, c, corners * sizeof(Raylib_cs.Color), 0);
        }

        mesh.VertexCount = corners;
        mesh.TriangleCount = quads * 2;

        // What raylib still holds in its own batch (the blob shadows) was meant to go under the particles.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(blend);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Raylib.EndBlendMode();
        Drawn = (Drawn.Calls + 1, Drawn.Quads + quads);
        quads = 0;
    }

    /// <summary>
    /// A dynamic mesh with room for the most quads, its indices (two triangles a quad) and texture corners written
    /// once: every quad shows the whole image, so only the corners' places and colours change from frame to frame.
    /// </summary>
    private static Raylib_cs.Mesh NewChunk()
    {
        var mesh = new Raylib_cs.Mesh(MaxQuads * 4, MaxQuads * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        var texCoords = mesh.TexCoordsAs<Vector2>();
        for (var quad = 0; quad < MaxQuads; quad++)
        {
            var corner = quad * 4;
            (texCoords[corner], texCoords[corner + 1], texCoords[corner + 2], texCoords[corner + 3]) = (new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f));
            var (first, at) = ((ushort)corner, quad * 6);
            (indices[at], indices[at + 1], indices[at + 2]) = (first, (ushort)(first + 1), (ushort)(first + 2));
            (indices[at + 3], indices[at + 4], indices[at + 5]) = (first, (ushort)(first + 2), (ushort)(first + 3));
        }

        Raylib.UploadMesh(ref mesh, dynamic: true);
        return mesh;
    }
}
