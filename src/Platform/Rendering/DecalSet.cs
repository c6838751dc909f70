using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// Marks that lie where they were laid (stains on the ground, say): copies of one small mesh, each with its own world
/// placement and colour, at most <see cref="Capacity"/>; once full, the oldest mark is laid anew. The marks are not
/// entities: the backend draws the whole set with one mesh of its own, rewriting only the marks laid since the frame
/// before. Opaque, lit, casting no shadow. Registered for drawing while enabled; main thread.
/// </summary>
public sealed class DecalSet : Component
{
    private readonly Decal[] decals;
    private int count;

    /// <param name="mesh">What every mark is a copy of, in the mark's own space.</param>
    /// <param name="capacity">Marks kept at once.</param>
    public DecalSet(Mesh mesh, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Mesh = mesh;
        decals = new Decal[capacity];
    }

    public Mesh Mesh { get; }

    public int Capacity => decals.Length;

    /// <summary>The marks lying now, by place; once the set is full, place <see cref="Oldest"/> is the next laid anew.</summary>
    public ReadOnlySpan<Decal> Decals => decals.AsSpan(0, count);

    /// <summary>Marks laid over the set's life: the place of mark n is n modulo <see cref="Capacity"/>.</summary>
    public long Laid { get; private set; }

    /// <summary>The place the next mark goes to.</summary>
    public int Oldest => (int)(Laid % decals.Length);

    /// <summary>Lays a mark with its mesh placed by <paramref name="placement"/>, over the oldest once the set is full; returns its place.</summary>
    public int Lay(Matrix4x4 placement, Color colour)
    {
        var place = Oldest;
        decals[place] = new Decal(placement, colour);
        count = Math.Max(count, place + 1);
        Laid++;
        return place;
    }

    protected override void OnEnabled() => RenderWorld.Of(World).Add(this);

    protected override void OnDisabled() => RenderWorld.Of(World).Remove(this);
}
