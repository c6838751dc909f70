using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;
using Mesh = Sectorfall.Platform.Rendering.Mesh;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// Small pieces that move, drawn from static GPU copies of their meshes: the pieces under each root entity (a
/// character's limbs) form a group, groups with the same meshes share a <see cref="PieceSet"/>, and each frame only
/// their matrices and colours go to the shader, which moves the vertices. Up to <see cref="Slots"/> pieces are drawn
/// per call. A group holds all its root's small pieces, also those not drawn this frame (out of view, hidden, or
/// drawn from the still scenery's chunks), which collapse to a point and are left out of the call's triangles: so a
/// group keeps its set while it passes the picture's edge, loses a limb or partly keeps still. A group too large for a set (a level's scenery) hands its
/// pieces to draw to the CPU batch instead.
/// Main thread only.
/// </summary>
internal sealed class MovingPieces : IDisposable
{
    /// <summary>Pieces placed by one call: the shader's array holds <see cref="SlotVectors"/> vectors per piece.</summary>
    public const int Slots = 192;

    /// <summary>Three rows of the world matrix and the colour.</summary>
    public const int SlotVectors = 4;

    /// <summary>Groups with more pieces than this go through the CPU batch.</summary>
    public const int MaxGroupPieces = 64;

    /// <summary>Frames a set can go undrawn before its GPU copies are freed.</summary>
    private const int KeepFrames = 600;

    private readonly Dictionary<Entity, PieceGroup> groups = [];
    private readonly List<PieceGroup> active = [];
    private readonly Dictionary<IReadOnlyList<Mesh>, PieceSet> sets = new(MeshSequence.Instance);
    private readonly List<PieceSet> drawn = [];
    private readonly List<Entity> gone = [];
    private readonly Stack<PieceGroup> spare = [];
    private readonly Vector4[] slots = new Vector4[Slots * SlotVectors];
    private readonly bool[] collapsed = new bool[Slots];
    private int frame;

    /// <summary>Starts a frame: no group filled in yet.</summary>
    public void Begin()
    {
        frame++;
        active.Clear();
    }

    /// <summary>Adds a piece to the group of its root entity: drawn this frame, or keeping its place collapsed.</summary>
    public void Add(MeshRenderer renderer, Matrix4x4 model, Raylib_cs.Color colour, bool drawn)
    {
        var root = renderer.Entity;
        while (root.Parent is { } parent)
        {
            root = parent;
        }

        if (!groups.TryGetValue(root, out var group))
        {
            group = spare.TryPop(out var reused) ? reused : new PieceGroup();
            groups.Add(root, group);
        }

        if (group.Frame != frame)
        {
            group.Begin(frame);
            active.Add(group);
        }

        group.Add(renderer.Mesh!, model, colour, drawn);
    }

    /// <summary>
    /// Sorts the groups with pieces to draw into their sets, handing the pieces of groups too large for one (of every
    /// group, without <paramref name="placing"/>) to <paramref name="batch"/>; forgets groups not met this frame.
    /// </summary>
    public void Sort(DrawBatch batch, bool placing)
    {
        drawn.Clear();
        foreach (var group in active)
        {
            if (!group.Drawn)
            {
                continue;
            }

            if (!placing || !PieceSet.Takes(group.Meshes.Count, group.Vertices))
            {
                Spill(group, batch);
                continue;
            }

            var set = SetOf(group);
            if (set.LastFrame != frame)
            {
                set.LastFrame = frame;
                set.Users.Clear();
                drawn.Add(set);
            }

            set.Users.Add(group);
        }

        Forget();
    }

    /// <summary>Draws the sorted groups through <paramref name="lit"/>'s piece variant; returns the triangles and what went to the driver.</summary>
    public (int Triangles, MovingPieceCounts Counts) Draw(Raylib_cs.Material material, LitShader lit)
    {
        var (triangles, counts) = (0, default(MovingPieceCounts));
        foreach (var set in drawn)
        {
            set.Reserve(set.Users.Count);
            for (var first = 0; first < set.Users.Count; first += set.Copies)
            {
                var copies = Math.Min(set.Copies, set.Users.Count - first);
                var left = Place(set, first, copies);
                lit.SetPieces(slots, copies * set.Meshes.Length * SlotVectors);
                triangles += set.Draw(copies, collapsed, material);
                counts += new MovingPieceCounts(1, copies * set.Meshes.Length, (copies * set.VerticesPerCopy) - left.Vertices, left.Slots, left.Vertices);
            }
        }

        return (triangles, counts);
    }

    public void Dispose()
    {
        foreach (var set in sets.Values)
        {
            set.Dispose();
        }

        sets.Clear();
        groups.Clear();
    }

    private static void Spill(PieceGroup group, DrawBatch batch)
    {
        for (var i = 0; i < group.Meshes.Count; i++)
        {
            var piece = group.Placed[i];
            if (piece.Drawn)
            {
                batch.Add(group.Meshes[i], piece.Model, piece.Colour);
            }
        }
    }

    private PieceSet SetOf(PieceGroup group)
    {
        if (group.MatchesSet())
        {
            return group.Set!;
        }

        if (!sets.TryGetValue(group.Meshes, out var set))
        {
            set = new PieceSet([.. group.Meshes]);
            sets.Add(set.Meshes, set);
        }

        group.Set = set;
        return set;
    }

    /// <summary>
    /// Writes the slots of <paramref name="copies"/> groups from <paramref name="first"/>, marking those of pieces not
    /// drawn (collapsed to a point, and left out of the call). Returns how many there were, with their vertices.
    /// </summary>
    private (int Slots, int Vertices) Place(PieceSet set, int first, int copies)
    {
        var (slot, left, leftVertices) = (0, 0, 0);
        for (var copy = first; copy < first + copies; copy++)
        {
            var placed = set.Users[copy].Placed;
            for (var i = 0; i < placed.Count; i++)
            {
                var piece = placed[i];
                var m = piece.Model;
                var c = piece.Colour;
                var drawn = piece.Drawn;
                slots[slot++] = drawn ? new Vector4(m.M11, m.M21, m.M31, m.M41) : Vector4.Zero;
                slots[slot++] = drawn ? new Vector4(m.M12, m.M22, m.M32, m.M42) : Vector4.Zero;
                slots[slot++] = drawn ? new Vector4(m.M13, m.M23, m.M33, m.M43) : Vector4.Zero;
                collapsed[slot / SlotVectors] = !drawn;
                slots[slot++] = new Vector4(c.R, c.G, c.B, 255f) / 255f;
                if (!drawn)
                {
                    (left, leftVertices) = (left + 1, leftVertices + set.Meshes[i].VertexCount);
                }
            }
        }

        return (left, leftVertices);
    }

    /// <summary>Drops the groups not met this frame (kept for roots to come) and frees the sets long undrawn.</summary>
    private void Forget()
    {
        foreach (var (root, group) in groups)
        {
            if (group.Frame != frame)
            {
                gone.Add(root);
            }
        }

        foreach (var root in gone)
        {
            if (groups.Remove(root, out var group))
            {
                group.Set = null;
                spare.Push(group);
            }
        }

        gone.Clear();
        if (frame % KeepFrames != 0)
        {
            return;
        }

        foreach (var set in sets.Values)
        {
            if (frame - set.LastFrame > KeepFrames)
            {
                set.Dispose();
                sets.Remove(set.Meshes);
            }
        }
    }
}
