using System.Numerics;
using Mesh = Sectorfall.Platform.Rendering.Mesh;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// The small pieces under one root entity in one frame, in the order they were met, with where each is and its colour;
/// a piece not drawn this frame keeps its place in the group but is drawn collapsed to nothing.
/// </summary>
internal sealed class PieceGroup
{
    private readonly List<Mesh> meshes = [];
    private readonly List<PlacedPiece> placed = [];

    /// <summary>The frame the group was last filled in.</summary>
    public int Frame { get; private set; }

    /// <summary>Whether any of the pieces is to be drawn.</summary>
    public bool Drawn { get; private set; }

    public int Vertices { get; private set; }

    public IReadOnlyList<Mesh> Meshes => meshes;

    public IReadOnlyList<PlacedPiece> Placed => placed;

    /// <summary>The set these meshes were last drawn from.</summary>
    public PieceSet? Set { get; set; }

    public void Begin(int frame)
    {
        Frame = frame;
        Drawn = false;
        Vertices = 0;
        meshes.Clear();
        placed.Clear();
    }

    public void Add(Mesh mesh, Matrix4x4 model, Raylib_cs.Color colour, bool drawn)
    {
        meshes.Add(mesh);
        placed.Add(new PlacedPiece(model, colour, drawn));
        Vertices += mesh.VertexCount;
        Drawn |= drawn;
    }

    /// <summary>Whether the group's meshes are still those of <see cref="Set"/>, and its copies still uploaded.</summary>
    public bool MatchesSet() => Set is { Copies: > 0 } set && MeshSequence.Instance.Equals(set.Meshes, meshes);
}
