/*
 * Lets a dictionary be keyed by a list of meshes, as MovingPieces does to share one set between
 * groups. Equality and hash both go by object identity and order, so [a, b] and [b, a] are
 * different keys. A list used as a key must not change while it is stored.
 */
using System.Runtime.CompilerServices;
using Mesh = Sectorfall.Platform.Rendering.Mesh;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>Compares lists of meshes by the meshes in them, in order (the same mesh objects, not equal contents).</summary>
internal sealed class MeshSequence : IEqualityComparer<IReadOnlyList<Mesh>>
{
    public static readonly MeshSequence Instance = new();

    public bool Equals(IReadOnlyList<Mesh>? x, IReadOnlyList<Mesh>? y)
    {
        if (x is null || y is null || x.Count != y.Count)
        {
            // Two nulls are equal; a single null or differing counts give false, since one list
            // cannot have two counts.
            return ReferenceEquals(x, y);
        }

        for (var i = 0; i < x.Count; i++)
        {
            if (!ReferenceEquals(x[i], y[i]))
            {
                return false;
            }
        }

        return true;
    }

    public int GetHashCode(IReadOnlyList<Mesh> meshes)
    {
        var hash = new HashCode();
        for (var i = 0; i < meshes.Count; i++)
        {
            // Identity hash, to agree with ReferenceEquals above even if Mesh defines its own
            // equality.
            hash.Add(RuntimeHelpers.GetHashCode(meshes[i]));
        }

        return hash.ToHashCode();
    }
}
