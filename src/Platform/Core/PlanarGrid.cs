using System.Numerics;
using System.Runtime.InteropServices;

namespace Sectorfall.Platform.Core;

/// <summary>
/// Points seen from above (X, Z in metres) sorted into square cells, so that a search round a spot looks at the few
/// cells there instead of at every point: refilled whenever the points move (<see cref="Clear"/>, <see cref="Add"/>,
/// then any number of searches). A point is known by the order it was added in. The cells are hashed into a table
/// sized by the number of points, so the points may spread over any area. Keeps its arrays from one filling to the
/// next, so a steady number of points allocates nothing. Main thread only.
/// </summary>
internal sealed class PlanarGrid
{
    private const int SmallestTable = 16;

    private Vector2[] points = new Vector2[SmallestTable];
    private int[] bucketOfPoint = new int[SmallestTable];
    private int[] byBucket = new int[SmallestTable];
    private int[] bucketStart = new int[SmallestTable + 1];
    private int[] bucketFill = new int[SmallestTable];
    private int count;
    private int bucketMask;
    private float cellsPerMetre = 1f;
    private bool sorted;

    public int Count => count;

    /// <summary>Forgets the points; the next ones go into cells of <paramref name="cellSize"/> metres.</summary>
    public void Clear(float cellSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        cellsPerMetre = 1f / cellSize;
        count = 0;
        sorted = false;
    }

    /// <summary>Adds a point; its number is the count of points added before it.</summary>
    public void Add(Vector2 point)
    {
        if (count == points.Length)
        {
            Array.Resize(ref points, count * 2);
            Array.Resize(ref bucketOfPoint, count * 2);
            Array.Resize(ref byBucket, count * 2);
        }

        points[count++] = point;
        sorted = false;
    }

    /// <summary>
    /// Adds to <paramref name="found"/> the number of every point inside the rectangle from <paramref name="low"/> to
    /// <paramref name="high"/> (edges included), in ascending order, as a loop over all points would find them.
    /// </summary>
    public void FindWithin(Vector2 low, Vector2 high, List<int> found)
    {
        if (!(low.X <= high.X && low.Y <= high.Y))
        {
            return;
        }

        Sort();
        var (x0, z0) = Cell(low);
        var (x1, z1) = Cell(high);
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) >= bucketMask + 1)
        {
            // As many cells as the table has buckets: every bucket would be looked at anyway.
            for (var i = 0; i < count; i++)
            {
                if (Inside(points[i], low, high))
                {
                    found.Add(i);
                }
            }

            return;
        }

        var first = found.Count;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var bucket = Bucket(x, z);
                for (var k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
                {
                    var i = byBucket[k];
                    if (Inside(points[i], low, high))
                    {
                        found.Add(i);
                    }
                }
            }
        }

        InOrderOnce(found, first);
    }

    private static bool Inside(Vector2 point, Vector2 low, Vector2 high) =>
        point.X >= low.X && point.X <= high.X && point.Y >= low.Y && point.Y <= high.Y;

    /// <summary>Sorts what was found after <paramref name="first"/>; two cells sharing a bucket find its points twice.</summary>
    private static void InOrderOnce(List<int> found, int first)
    {
        var span = CollectionsMarshal.AsSpan(found)[first..];
        span.Sort();
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (kept == 0 || span[i] != span[kept - 1])
            {
                span[kept++] = span[i];
            }
        }

        found.RemoveRange(first + kept, span.Length - kept);
    }

    private (int X, int Z) Cell(Vector2 point) => (CellOf(point.X), CellOf(point.Y));

    private int CellOf(float metres)
    {
        // Far-off or not-a-number coordinates land in the outermost cells; the exact test still decides.
        var cell = MathF.Floor(metres * cellsPerMetre);
        return cell >= int.MaxValue / 2 ? int.MaxValue / 2 : cell <= int.MinValue / 2 ? int.MinValue / 2 : float.IsNaN(cell) ? 0 : (int)cell;
    }

    private int Bucket(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & bucketMask;

    /// <summary>Groups the points by bucket (a counting sort), once per filling.</summary>
    private void Sort()
    {
        if (sorted)
        {
            return;
        }

        var buckets = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(SmallestTable, count * 2));
        if (bucketFill.Length < buckets)
        {
            bucketStart = new int[buckets + 1];
            bucketFill = new int[buckets];
        }

        bucketMask = buckets - 1;
        Array.Clear(bucketStart, 0, buckets + 1);
        for (var i = 0; i < count; i++)
        {
            var (x, z) = Cell(points[i]);
            var bucket = Bucket(x, z);
            bucketOfPoint[i] = bucket;
            bucketStart[bucket + 1]++;
        }

        for (var b = 0; b < buckets; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
            bucketFill[b] = bucketStart[b];
        }

        for (var i = 0; i < count; i++)
        {
            byBucket[bucketFill[bucketOfPoint[i]]++] = i;
        }

        sorted = true;
    }
}
