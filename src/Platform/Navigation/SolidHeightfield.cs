using System.Numerics;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// The level's solid matter as vertical spans per grid column, each span remembering whether its top is ground an
/// agent may stand on. Triangles are clipped to each cell they cross, so walls and slopes fill their columns.
/// Used only while building.
/// </summary>
internal sealed class SolidHeightfield
{
    private readonly float mergeTolerance;
    private readonly int[] heads;
    private float[] minY = new float[1024];
    private float[] maxY = new float[1024];
    private bool[] walkable = new bool[1024];
    private int[] next = new int[1024];
    private int count;
    private int free = -1;

    public SolidHeightfield(float originX, float originZ, float cellSize, int width, int depth, float mergeTolerance)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        this.mergeTolerance = mergeTolerance;
        heads = new int[width * depth];
        Array.Fill(heads, -1);
    }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int First(int column) => heads[column];

    public int Next(int span) => next[span];

    public float Bottom(int span) => minY[span];

    public float Top(int span) => maxY[span];

    public bool IsWalkable(int span) => walkable[span];

    /// <summary>Fills every column the triangle crosses from its lowest to its highest point inside that cell.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkableTop, Vector3 normal)
    {
        var upright = MathF.Abs(normal.Y) < 1e-4f;
        var x0 = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X)) - OriginX, Width);
        var x1 = Cell(MathF.Max(a.X, MathF.Max(b.X, c.X)) - OriginX, Width);
        var z0 = Cell(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - OriginZ, Depth);
        var z1 = Cell(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - OriginZ, Depth);
        Span<Vector3> triangle = [a, b, c];
        Span<Vector3> row = stackalloc Vector3[12];
        Span<Vector3> scratch = stackalloc Vector3[12];
        Span<Vector3> cell = stackalloc Vector3[12];
        for (var z = z0; z <= z1; z++)
        {
            var cellZ = OriginZ + (z * CellSize);
            var n = Clip(triangle, scratch, 2, cellZ, true);
            n = Clip(scratch[..n], row, 2, cellZ + CellSize, false);
            if (n == 0)
            {
                continue;
            }

            for (var x = x0; x <= x1; x++)
            {
                var cellX = OriginX + (x * CellSize);
                var m = Clip(row[..n], scratch, 0, cellX, true);
                m = Clip(scratch[..m], cell, 0, cellX + CellSize, false);
                if (m == 0)
                {
                    continue;
                }

                var low = float.MaxValue;
                var high = float.MinValue;
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var p in cell[..m])
                {
                    low = MathF.Min(low, p.Y);
                    high = MathF.Max(high, p.Y);
                    min = Vector2.Min(min, new Vector2(p.X, p.Z));
                    max = Vector2.Max(max, new Vector2(p.X, p.Z));
                }

                if (TouchesOnlyEdge(min, max, cellX, cellZ, upright))
                {
                    continue;
                }

                if (walkableTop)
                {
                    // Ground height at the cell centre, so ramps are not lifted by half a cell's rise.
                    var centreX = cellX + (CellSize * 0.5f);
                    var centreZ = cellZ + (CellSize * 0.5f);
                    var onPlane = a.Y - (((normal.X * (centreX - a.X)) + (normal.Z * (centreZ - a.Z))) / normal.Y);
                    high = Math.Clamp(onPlane, low, high);
                }

                AddSpan(x + (z * Width), low, high, walkableTop);
            }
        }
    }

    /// <summary>Fills the columns whose centres lie inside the box's footprint, over its full height.</summary>
    public void AddBox(NavBox box)
    {
        var yaw = box.YawDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(yaw);
        var half = box.Size * 0.5f;
        var reach = MathF.Sqrt((half.X * half.X) + (half.Z * half.Z));
        var x0 = Cell(box.Center.X - reach - OriginX, Width);
        var x1 = Cell(box.Center.X + reach - OriginX, Width);
        var z0 = Cell(box.Center.Z - reach - OriginZ, Depth);
        var z1 = Cell(box.Center.Z + reach - OriginZ, Depth);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var dx = OriginX + ((x + 0.5f) * CellSize) - box.Center.X;
                var dz = OriginZ + ((z + 0.5f) * CellSize) - box.Center.Z;

                // Into the box's own axes: a turn about +Y takes +Z towards +X.
                var localX = (dx * cos) - (dz * sin);
                var localZ = (dx * sin) + (dz * cos);
                if (MathF.Abs(localX) <= half.X && MathF.Abs(localZ) <= half.Z)
                {
                    AddSpan(x + (z * Width), box.Center.Y - half.Y, box.Center.Y + half.Y, true);
                }
            }
        }
    }

    /// <summary>
    /// A face lying exactly on a grid line belongs to one cell only, so a block aligned with the grid fills no
    /// extra column: a flat face to neither cell it merely touches, an upright one to the cell on its low side.
    /// </summary>
    private bool TouchesOnlyEdge(Vector2 min, Vector2 max, float cellX, float cellZ, bool upright)
    {
        var epsilon = CellSize * 1e-5f;
        var onLowEdge = max.X - cellX < epsilon || max.Y - cellZ < epsilon;
        var onHighEdge = cellX + CellSize - min.X < epsilon || cellZ + CellSize - min.Y < epsilon;
        return onLowEdge || (onHighEdge && !upright);
    }

    /// <summary>Keeps the points on one side of an axis-aligned line (Sutherland–Hodgman), axis 0 for X or 2 for Z.</summary>
    private static int Clip(ReadOnlySpan<Vector3> input, Span<Vector3> output, int axis, float bound, bool keepAbove)
    {
        var count = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % input.Length];
            var dp = Side(p, axis, bound, keepAbove);
            var dq = Side(q, axis, bound, keepAbove);
            if (dp >= 0f)
            {
                output[count++] = p;
            }

            if ((dp >= 0f) != (dq >= 0f) && dp != dq)
            {
                output[count++] = Vector3.Lerp(p, q, dp / (dp - dq));
            }
        }

        return count;
    }

    private static float Side(Vector3 p, int axis, float bound, bool keepAbove)
    {
        var value = axis == 0 ? p.X : p.Z;
        return keepAbove ? value - bound : bound - value;
    }

    private int Cell(float offset, int cells) => Math.Clamp((int)MathF.Floor(offset / CellSize), 0, cells - 1);

    /// <summary>Inserts a span into its column, merging it with every span it overlaps.</summary>
    private void AddSpan(int column, float low, float high, bool walkableTop)
    {
        var previous = -1;
        var current = heads[column];
        while (current != -1)
        {
            if (minY[current] > high)
            {
                break;
            }

            if (maxY[current] < low)
            {
                previous = current;
                current = next[current];
                continue;
            }

            // Overlap: the merged top is ground if whichever top lies at (or near) it is ground.
            var top = MathF.Max(high, maxY[current]);
            walkableTop = (walkableTop && high >= top - mergeTolerance) || (walkable[current] && maxY[current] >= top - mergeTolerance);
            low = MathF.Min(low, minY[current]);
            high = top;
            var following = next[current];
            Release(current);
            if (previous == -1)
            {
                heads[column] = following;
            }
            else
            {
                next[previous] = following;
            }

            current = following;
        }

        var span = Allocate();
        minY[span] = low;
        maxY[span] = high;
        walkable[span] = walkableTop;
        next[span] = current;
        if (previous == -1)
        {
            heads[column] = span;
        }
        else
        {
            next[previous] = span;
        }
    }

    private int Allocate()
    {
        if (free != -1)
        {
            var reused = free;
            free = next[free];
            return reused;
        }

        if (count == minY.Length)
        {
            var size = count * 2;
            Array.Resize(ref minY, size);
            Array.Resize(ref maxY, size);
            Array.Resize(ref walkable, size);
            Array.Resize(ref next, size);
        }

        return count++;
    }

    private void Release(int span)
    {
        next[span] = free;
        free = span;
    }
}
