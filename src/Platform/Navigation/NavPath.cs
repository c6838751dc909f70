using System.Numerics;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// A planned path: its corners from the start to the end, on the walkable area. Reused between queries so
/// re-planning makes no garbage; a query overwrites it.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector3> corners = [];

    public IReadOnlyList<Vector3> Corners => corners;

    public NavPathStatus Status { get; internal set; }

    /// <summary>The sum of the corner-to-corner distances, in metres.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < corners.Count; i++)
            {
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return length;
        }
    }

    internal void Clear()
    {
        corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner) => corners.Add(corner);

    internal void Set(int index, Vector3 corner) => corners[index] = corner;

    internal void Truncate(int count) => corners.RemoveRange(count, corners.Count - count);
}
