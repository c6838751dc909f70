namespace Sectorfall.Platform.Navigation;

/// <summary>
/// The ground an agent can stand on: per grid column, every surface with room for the agent above it (several
/// per column where floors overlap), and for each surface the one it connects to in each of the four neighbouring
/// columns (within step height, with head room on both). Columns are indexed x + z * width.
/// </summary>
internal sealed class WalkableSurfaces
{
    /// <summary>Directions 0 to 3: +X, +Z, −X, −Z.</summary>
    public static readonly int[] StepX = [1, 0, -1, 0];

    public static readonly int[] StepZ = [0, 1, 0, -1];

    public WalkableSurfaces(int width, int depth, int[] columnStart, float[] height, float[] ceiling, int[] links)
    {
        Width = width;
        Depth = depth;
        ColumnStart = columnStart;
        Height = height;
        Ceiling = ceiling;
        Links = links;
        Column = new int[height.Length];
        for (var column = 0; column < width * depth; column++)
        {
            for (var s = columnStart[column]; s < columnStart[column + 1]; s++)
            {
                Column[s] = column;
            }
        }
    }

    public int Width { get; }

    public int Depth { get; }

    /// <summary>First surface of each column; one more entry than columns.</summary>
    public int[] ColumnStart { get; }

    /// <summary>Ground height of each surface, in metres.</summary>
    public float[] Height { get; }

    /// <summary>Height of the solid above each surface (infinity when open).</summary>
    public float[] Ceiling { get; }

    /// <summary>Four entries per surface: the connected surface in each direction, or −1.</summary>
    public int[] Links { get; }

    public int[] Column { get; }

    public int Count => Height.Length;

    public int Link(int surface, int direction) => Links[(surface * 4) + direction];

    /// <summary>The ground tops with head room, from the solid columns, linked to their neighbours.</summary>
    public static WalkableSurfaces From(SolidHeightfield solid, NavBuildSettings settings)
    {
        var columns = solid.Width * solid.Depth;
        var start = new int[columns + 1];
        var heights = new List<float>();
        var ceilings = new List<float>();
        for (var column = 0; column < columns; column++)
        {
            start[column] = heights.Count;
            for (var span = solid.First(column); span != -1; span = solid.Next(span))
            {
                var above = solid.Next(span);
                var ceiling = above == -1 ? float.PositiveInfinity : solid.Bottom(above);
                if (solid.IsWalkable(span) && ceiling - solid.Top(span) >= settings.AgentHeight)
                {
                    heights.Add(solid.Top(span));
                    ceilings.Add(ceiling);
                }
            }
        }

        start[columns] = heights.Count;
        var height = heights.ToArray();
        var ceilingArray = ceilings.ToArray();
        var links = new int[height.Length * 4];
        var surfaces = new WalkableSurfaces(solid.Width, solid.Depth, start, height, ceilingArray, links);
        surfaces.Connect(settings);
        return surfaces;
    }

    /// <summary>
    /// Drops every surface nearer than <paramref name="radius"/> to an edge (a wall, a drop, a step too high),
    /// measured on the grid with a two-pass chamfer distance (2 per straight cell, 3 per diagonal).
    /// </summary>
    public WalkableSurfaces Eroded(float radius, float cellSize)
    {
        var threshold = (int)MathF.Ceiling((2f * radius / cellSize) - 1f);
        if (threshold <= 0)
        {
            return this;
        }

        var distance = new int[Count];
        for (var s = 0; s < Count; s++)
        {
            var inner = true;
            for (var d = 0; d < 4 && inner; d++)
            {
                inner = Link(s, d) != -1;
            }

            distance[s] = inner ? int.MaxValue / 2 : 0;
        }

        // Forward pass looks at −X and −Z (and their diagonals), the backward pass at +X and +Z.
        for (var s = 0; s < Count; s++)
        {
            Relax(distance, s, 2, 3);
            Relax(distance, s, 3, 0);
        }

        for (var s = Count - 1; s >= 0; s--)
        {
            Relax(distance, s, 0, 1);
            Relax(distance, s, 1, 2);
        }

        return Keep(s => distance[s] >= threshold);
    }

    /// <summary>A copy with only the surfaces <paramref name="keep"/> accepts, links to dropped ones cut.</summary>
    public WalkableSurfaces Keep(Func<int, bool> keep)
    {
        var columns = Width * Depth;
        var remap = new int[Count];
        var start = new int[columns + 1];
        var kept = 0;
        for (var column = 0; column < columns; column++)
        {
            start[column] = kept;
            for (var s = ColumnStart[column]; s < ColumnStart[column + 1]; s++)
            {
                remap[s] = keep(s) ? kept++ : -1;
            }
        }

        start[columns] = kept;
        var height = new float[kept];
        var ceiling = new float[kept];
        var links = new int[kept * 4];
        for (var s = 0; s < Count; s++)
        {
            var to = remap[s];
            if (to == -1)
            {
                continue;
            }

            height[to] = Height[s];
            ceiling[to] = Ceiling[s];
            for (var d = 0; d < 4; d++)
            {
                var neighbour = Link(s, d);
                links[(to * 4) + d] = neighbour == -1 ? -1 : remap[neighbour];
            }
        }

        return new WalkableSurfaces(Width, Depth, start, height, ceiling, links);
    }

    private void Relax(int[] distance, int s, int direction, int diagonalDirection)
    {
        var neighbour = Link(s, direction);
        if (neighbour == -1)
        {
            return;
        }

        distance[s] = Math.Min(distance[s], distance[neighbour] + 2);
        var diagonal = Link(neighbour, diagonalDirection);
        if (diagonal != -1)
        {
            distance[s] = Math.Min(distance[s], distance[diagonal] + 3);
        }
    }

    private void Connect(NavBuildSettings settings)
    {
        for (var column = 0; column < Width * Depth; column++)
        {
            var x = column % Width;
            var z = column / Width;
            for (var s = ColumnStart[column]; s < ColumnStart[column + 1]; s++)
            {
                for (var d = 0; d < 4; d++)
                {
                    Links[(s * 4) + d] = FindNeighbour(s, x + StepX[d], z + StepZ[d], settings);
                }
            }
        }
    }

    private int FindNeighbour(int s, int x, int z, NavBuildSettings settings)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth)
        {
            return -1;
        }

        var column = x + (z * Width);
        var best = -1;
        var bestRise = float.MaxValue;
        for (var n = ColumnStart[column]; n < ColumnStart[column + 1]; n++)
        {
            var rise = MathF.Abs(Height[n] - Height[s]);
            var headRoom = MathF.Min(Ceiling[n], Ceiling[s]) - MathF.Max(Height[n], Height[s]);
            if (rise <= settings.StepHeight && headRoom >= settings.AgentHeight && rise < bestRise)
            {
                best = n;
                bestRise = rise;
            }
        }

        return best;
    }
}
