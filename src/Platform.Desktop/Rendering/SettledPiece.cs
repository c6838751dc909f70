using System.Numerics;
using Sectorfall.Platform.Rendering;
using Mesh = Sectorfall.Platform.Rendering.Mesh;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>Where a batched renderer was last drawn, with what, and for how many frames running it has stayed so.</summary>
internal sealed class SettledPiece(MeshRenderer renderer)
{
    public MeshRenderer Renderer { get; } = renderer;

    public Matrix4x4 Model { get; set; }

    public Mesh? Mesh { get; set; }

    public Raylib_cs.Color Colour { get; set; }

    public int Layer { get; set; }

    public int StillFrames { get; set; }

    /// <summary>The frame that last saw this renderer among the batched ones.</summary>
    public int LastFrame { get; set; }

    /// <summary>The static chunk it is drawn in, or null while it goes through the per-frame batch.</summary>
    public SceneryChunk? Chunk { get; set; }

    /// <summary>Notes this frame's placement; true when it is the same as the last one.</summary>
    public bool Stays(Matrix4x4 model, Mesh mesh, Raylib_cs.Color colour, int layer)
    {
        var same = model == Model && ReferenceEquals(mesh, Mesh) && layer == Layer
            && (colour.R, colour.G, colour.B, colour.A) == (Colour.R, Colour.G, Colour.B, Colour.A);
        (Model, Mesh, Colour, Layer) = (model, mesh, colour, layer);
        return same;
    }
}
