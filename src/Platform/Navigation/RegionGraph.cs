/*
 * Turns walkable surfaces into the graph that PathFinder searches. Build scans the grid columns in
 * order, and Grow claims a rectangle from each surface that has no region yet. Only when every
 * surface has its region does AddSideLinks walk the four sides of each rectangle, since it reads
 * the neighbours' region numbers; Components then joins linked regions with a union-find. Links
 * sit in parallel arrays under one link number, grouped by the region they leave, so region r owns
 * LinkStart[r] up to, but not including, LinkStart[r + 1].
 */
using System.Numerics;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// The path graph over the walkable surfaces: rectangles of cells grown greedily (each one flat enough to be
/// crossed in a straight line), linked through portals where their edges touch, and the connected pieces they form.
/// A* runs over the rectangles; the portals are what the path is pulled tight through.
/// </summary>
internal sealed class RegionGraph
{
    private RegionGraph(int[] regionOf, int[] component, RegionBox[] boxes, int[] linkStart, int[] linkTarget, Vector3[] linkLeft, Vector3[] linkRight)
    {
        RegionOf = regionOf;
        Boxes = boxes;
        Component = component;
        LinkStart = linkStart;
        LinkTarget = linkTarget;
        LinkLeft = linkLeft;
        LinkRight = linkRight;
        LinkMiddle = new Vector3[linkLeft.Length];
        for (var i = 0; i < linkLeft.Length; i++)
        {
            LinkMiddle[i] = (linkLeft[i] + linkRight[i]) * 0.5f;
        }
    }

    /// <summary>The region of each walkable surface.</summary>
    public int[] RegionOf { get; }

    /// <summary>The connected piece of each region: two regions share one exactly when a path joins them.</summary>
    public int[] Component { get; }

    public int RegionCount => Component.Length;

    /// <summary>The cells each region covers.</summary>
    public RegionBox[] Boxes { get; }

    /// <summary>First link of each region; one more entry than regions.</summary>
    public int[] LinkStart { get; }

    public int[] LinkTarget { get; }

    /// <summary>The portal's ends as seen walking through it: left is counter-clockwise from the walking direction, seen from above.</summary>
    public Vector3[] LinkLeft { get; }

    public Vector3[] LinkRight { get; }

    public Vector3[] LinkMiddle { get; }

    /// <summary>
    /// The maxSide limit is in cells and must be at least 1, since Grow stores its first surface
    /// before it looks at the limit.
    /// </summary>
    public static RegionGraph Build(WalkableSurfaces surfaces, float originX, float originZ, float cellSize, int maxSide)
    {
        var regionOf = new int[surfaces.Count];
        Array.Fill(regionOf, -1);
        var boxes = new List<RegionBox>();
        var members = new int[maxSide * maxSide];
        for (var column = 0; column < surfaces.Width * surfaces.Depth; column++)
        {
            for (var s = surfaces.ColumnStart[column]; s < surfaces.ColumnStart[column + 1]; s++)
            {
                if (regionOf[s] == -1)
                {
                    var (width, depth) = Grow(surfaces, regionOf, s, maxSide, members);
                    // Only the first width * depth entries count: a row that failed to join may
                    // have left others behind them, even a -1.
                    for (var i = 0; i < width * depth; i++)
                    {
                        regionOf[members[i]] = boxes.Count;
                    }

                    // Columns run from low to high and Grow only moves along +X and +Z, so the
                    // first surface is the rectangle's low corner. In a grid 10 wide, column 23
                    // gives X0 = 3 and Z0 = 2.
                    boxes.Add(new RegionBox(column % surfaces.Width, column / surfaces.Width, width, depth, surfaces.Height[s]));
                }
            }
        }

        var linkStart = new int[boxes.Count + 1];
        var targets = new List<int>();
        var lefts = new List<Vector3>();
        var rights = new List<Vector3>();
        for (var r = 0; r < boxes.Count; r++)
        {
            linkStart[r] = targets.Count;
            for (var d = 0; d < 4; d++)
            {
                AddSideLinks(surfaces, regionOf, r, boxes[r], d, originX, originZ, cellSize, targets, lefts, rights);
            }
        }

        linkStart[boxes.Count] = targets.Count;
        var component = Components(boxes.Count, linkStart, targets);
        return new RegionGraph(regionOf, component, boxes.ToArray(), linkStart, targets.ToArray(), lefts.ToArray(), rights.ToArray());
    }

    /// <summary>Grows a rectangle from a surface along +X, then row by row along +Z while every cell joins cleanly.</summary>
    private static (int Width, int Depth) Grow(WalkableSurfaces surfaces, int[] regionOf, int first, int maxSide, int[] members)
    {
        members[0] = first;
        var width = 1;
        while (width < maxSide)
        {
            var n = surfaces.Link(members[width - 1], 0);
            if (n == -1 || regionOf[n] != -1)
            {
                break;
            }

            members[width++] = n;
        }

        var depth = 1;
        while (depth < maxSide)
        {
            var row = depth * width;
            var joins = true;
            for (var i = 0; i < width && joins; i++)
            {
                var n = surfaces.Link(members[row - width + i], 1);
                // The cell must be reached as the same surface from the previous row and from its
                // neighbour in the new row, or stacked floors could mix in one rectangle. The
                // first cell of a row has no such neighbour.
                joins = n != -1 && regionOf[n] == -1 && (i == 0 || surfaces.Link(members[row + i - 1], 0) == n);
                members[row + i] = n;
            }

            if (!joins)
            {
                break;
            }

            depth++;
        }

        return (width, depth);
    }

    /// <summary>
    /// Cuts one side into runs of cells facing the same region and writes a portal for each run.
    /// With cells of size 1 from coordinate 0 facing regions 4, 4, 7, the run for 4 closes at i = 2
    /// as 0.15 to 1.85, and the one for 7 at i = 3 as 2.15 to 2.85.
    /// </summary>
    private static void AddSideLinks(
        WalkableSurfaces surfaces,
        int[] regionOf,
        int region,
        RegionBox box,
        int direction,
        float originX,
        float originZ,
        float cellSize,
        List<int> targets,
        List<Vector3> lefts,
        List<Vector3> rights)
    {
        // The side's cells, walked from the low coordinate to the high one.
        var alongX = direction is 1 or 3;
        var length = alongX ? box.W : box.D;
        var fixedCell = direction switch
        {
            0 => box.X0 + box.W - 1,
            1 => box.Z0 + box.D - 1,
            2 => box.X0,
            _ => box.Z0,
        };
        // Directions 0 and 1 leave by the far side of their cell, hence the + 1: with X0 = 2 and W
        // = 3 the last cell is 4 and the edge lies five cells from the origin.
        var edge = direction switch
        {
            0 => originX + ((fixedCell + 1) * cellSize),
            1 => originZ + ((fixedCell + 1) * cellSize),
            2 => originX + (fixedCell * cellSize),
            _ => originZ + (fixedCell * cellSize),
        };
        var along0 = alongX ? box.X0 : box.Z0;
        var alongOrigin = alongX ? originX : originZ;
        var runTarget = -1;
        var runStart = 0;
        var runLowY = 0f;
        var runHighY = 0f;
        // Goes one step past the last cell, to close a run that reaches the end of the side.
        for (var i = 0; i <= length; i++)
        {
            var target = -1;
            var y = 0f;
            if (i < length)
            {
                var cellX = alongX ? along0 + i : fixedCell;
                var cellZ = alongX ? fixedCell : along0 + i;
                var s = SurfaceOfRegion(surfaces, regionOf, cellX + (cellZ * surfaces.Width), region);
                var n = surfaces.Link(s, direction);
                target = n == -1 ? -1 : regionOf[n];
                y = n == -1 ? 0f : (surfaces.Height[s] + surfaces.Height[n]) * 0.5f;
            }

            if (target != runTarget || i == length)
            {
                if (runTarget != -1)
                {
                    // Kept a little inside the cells so a walk through a corner stays on the ground.
                    var inset = cellSize * 0.15f;
                    var low = alongOrigin + ((along0 + runStart) * cellSize) + inset;
                    var high = alongOrigin + ((along0 + i) * cellSize) - inset;
                    var lowPoint = alongX ? new Vector3(low, runLowY, edge) : new Vector3(edge, runLowY, low);
                    var highPoint = alongX ? new Vector3(high, runHighY, edge) : new Vector3(edge, runHighY, high);
                    // Walking +X has +Z on the left and walking -Z has +X there, so the high end
                    // is left; for +Z and -X it is the low end. PullTight tells its turns by this
                    // order.
                    var highIsLeft = direction is 0 or 3;
                    targets.Add(runTarget);
                    lefts.Add(highIsLeft ? highPoint : lowPoint);
                    rights.Add(highIsLeft ? lowPoint : highPoint);
                }

                runTarget = target == region ? -1 : target;
                runStart = i;
                runLowY = y;
            }

            // Updated after the run check, so a run closing at i still holds the height of cell i
            // - 1.
            runHighY = y;
        }
    }

    /// <summary>
    /// A column can hold several surfaces, but a region takes at most one in each, so the first
    /// match is the only one.
    /// </summary>
    public static int SurfaceOfRegion(WalkableSurfaces surfaces, int[] regionOf, int column, int region)
    {
        for (var s = surfaces.ColumnStart[column]; s < surfaces.ColumnStart[column + 1]; s++)
        {
            if (regionOf[s] == region)
            {
                return s;
            }
        }

        throw new InvalidOperationException("A region's cell has no surface of that region.");
    }

    private static int[] Components(int regions, int[] linkStart, List<int> targets)
    {
        var parent = new int[regions];
        for (var r = 0; r < regions; r++)
        {
            parent[r] = r;
        }

        int Find(int r)
        {
            while (parent[r] != r)
            {
                parent[r] = parent[parent[r]];
                r = parent[r];
            }

            return r;
        }

        for (var r = 0; r < regions; r++)
        {
            for (var l = linkStart[r]; l < linkStart[r + 1]; l++)
            {
                parent[Find(r)] = Find(targets[l]);
            }
        }

        var component = new int[regions];
        for (var r = 0; r < regions; r++)
        {
            // Read after all the joins, because a root can change until then. Ids are root region
            // numbers and may have gaps: a link from 0 to 1 and a lone region 2 give 1, 1, 2.
            component[r] = Find(r);
        }

        return component;
    }
}
