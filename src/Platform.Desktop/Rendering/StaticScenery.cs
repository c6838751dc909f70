using System.Numerics;
using Sectorfall.Platform.Rendering;
using Mesh = Sectorfall.Platform.Rendering.Mesh;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// Batched pieces that keep still: once a piece has been drawn in the same place, with the same mesh and colour, for
/// <see cref="SettleFrames"/> frames running, it joins the merged chunk of its area and layer and costs the frame no
/// CPU work and no upload. The frame it moves (or changes mesh, colour or layer, or stops being drawn) it leaves its
/// chunk and goes through the per-frame batch again, drawn where it now is. Main thread only.
/// </summary>
internal sealed class StaticScenery : IDisposable
{
    /// <summary>Frames a piece has to keep still before it is merged.</summary>
    public const int SettleFrames = 30;

    /// <summary>Side of the square areas, in metres, the chunks are built by so that culling keeps its worth.</summary>
    private const float CellSize = 48f;

    private readonly Dictionary<MeshRenderer, SettledPiece> pieces = [];
    private readonly Dictionary<(int X, int Z, int Layer), SceneryChunk> chunks = [];
    private readonly List<SettledPiece> gone = [];
    private readonly PieceBuffer buffer = new();
    private int frame;
    private int tracked;

    /// <summary>Pieces merged into chunks.</summary>
    public int SettledCount { get; private set; }

    /// <summary>Starts a frame's tracking: no chunk seen yet.</summary>
    public void Begin()
    {
        frame++;
        tracked = 0;
        foreach (var chunk in chunks.Values)
        {
            chunk.Seen = false;
        }
    }

    /// <summary>
    /// Notes a batched piece this frame (seen by the camera or not); true when it is drawn from its chunk, in which
    /// case a piece the camera sees marks its chunk to be drawn.
    /// </summary>
    public bool Track(MeshRenderer renderer, Mesh mesh, Matrix4x4 model, Raylib_cs.Color colour, bool seen)
    {
        tracked++;
        if (!pieces.TryGetValue(renderer, out var piece))
        {
            piece = new SettledPiece(renderer);
            pieces.Add(renderer, piece);
        }

        piece.LastFrame = frame;
        if (!piece.Stays(model, mesh, colour, renderer.Entity.Layer))
        {
            piece.StillFrames = 0;
            Leave(piece);
            return false;
        }

        if (piece.Chunk is null && ++piece.StillFrames >= SettleFrames)
        {
            Join(piece);
        }

        if (piece.Chunk is { } chunk && seen)
        {
            chunk.Seen = true;
        }

        return piece.Chunk is not null;
    }

    /// <summary>Drops the pieces not tracked this frame and merges again the chunks whose pieces changed.</summary>
    public void Settle()
    {
        if (tracked != pieces.Count)
        {
            gone.Clear();
            foreach (var piece in pieces.Values)
            {
                if (piece.LastFrame != frame)
                {
                    gone.Add(piece);
                }
            }

            foreach (var piece in gone)
            {
                Leave(piece);
                pieces.Remove(piece.Renderer);
            }

            gone.Clear();
        }

        foreach (var chunk in chunks.Values)
        {
            chunk.Rebuild(buffer);
        }
    }

    /// <summary>Draws the chunks the camera sees; returns the draw calls and triangles.</summary>
    public (int Calls, int Triangles) Draw(Raylib_cs.Material material)
    {
        var (calls, triangles) = (0, 0);
        foreach (var chunk in chunks.Values)
        {
            if (chunk.Seen)
            {
                chunk.Draw(material);
                (calls, triangles) = (calls + chunk.DrawCalls, triangles + chunk.Triangles);
            }
        }

        return (calls, triangles);
    }

    public void Dispose()
    {
        foreach (var chunk in chunks.Values)
        {
            chunk.Dispose();
        }

        chunks.Clear();
        pieces.Clear();
    }

    private void Join(SettledPiece piece)
    {
        var at = piece.Model.Translation;
        var key = ((int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize), piece.Layer);
        if (!chunks.TryGetValue(key, out var chunk))
        {
            chunk = new SceneryChunk();
            chunks.Add(key, chunk);
        }

        chunk.Add(piece);
        SettledCount++;
    }

    private void Leave(SettledPiece piece)
    {
        if (piece.Chunk is { } chunk)
        {
            chunk.Remove(piece);
            SettledCount--;
        }
    }
}
