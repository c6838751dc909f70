using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// A level's walkable area: a grid of ground cells (several per column where floors overlap) with walls, drops,
/// steps too high and slopes too steep carved out and the agent's radius kept from every edge, plus the region
/// graph that paths are planned on. Built once when the level loads (<see cref="Build"/>), read-only after that.
/// Queries run on the main thread and make no garbage. Positions are world positions in metres.
/// </summary>
public sealed class NavMesh
{
    /// <summary>Straightening looks this many corners ahead at most, so its walks stay short on long paths.</summary>
    private const int MaxCornersSkipped = 3;

    private readonly WalkableSurfaces surfaces;
    private readonly RegionGraph graph;
    private readonly PathFinder finder;
    private readonly float originX;
    private readonly float originZ;

    internal NavMesh(NavBuildSettings settings, float originX, float originZ, WalkableSurfaces surfaces, RegionGraph graph)
    {
        Settings = settings;
        this.originX = originX;
        this.originZ = originZ;
        this.surfaces = surfaces;
        this.graph = graph;
        finder = new PathFinder(graph);
    }

    /// <summary>The settings it was built with (after bad values were replaced).</summary>
    public NavBuildSettings Settings { get; }

    public float CellSize => Settings.CellSize;

    /// <summary>Walkable ground cells (a cell counts once per floor).</summary>
    public int CellCount => surfaces.Count;

    /// <summary>Rectangles of the path graph.</summary>
    public int RegionCount => graph.RegionCount;

    public bool IsEmpty => surfaces.Count == 0;

    /// <summary>How far from a point the ground under or over it is looked for when a query starts there.</summary>
    internal float LocateDistance => MathF.Max(Settings.AgentHeight, 2f * Settings.CellSize);

    /// <summary>Builds the walkable area of a level. Skips (and logs once, when a log is given) bad triangles and boxes.</summary>
    public static NavMesh Build(NavGeometry geometry, NavBuildSettings? settings = null, Log? log = null) =>
        NavMeshBuilder.Build(geometry, settings ?? new NavBuildSettings(), log);

    /// <summary>The walkable point nearest <paramref name="point"/> within <paramref name="maxDistance"/>; false if there is none.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        var surface = Nearest(point, maxDistance, -1, out var found);
        hit = surface == -1 ? default : new NavHit(found, Vector3.Distance(point, found));
        return surface != -1;
    }

    /// <summary>
    /// Walks the ground in a straight line (seen from above) from the walkable point nearest <paramref name="start"/>
    /// towards <paramref name="end"/>. True when an edge of the walkable area stops it; <paramref name="hit"/> is
    /// where the walk ended (at the edge, or at the end) and how far it went. A start off the area is a hit at once.
    /// </summary>
    public bool Raycast(Vector3 start, Vector3 end, out NavHit hit)
    {
        var surface = Nearest(start, LocateDistance, -1, out var from);
        if (surface == -1 || !IsFinite(end))
        {
            hit = new NavHit(IsFinite(start) ? start : Vector3.Zero, 0f);
            return true;
        }

        var blocked = Walk(ref surface, from, end, out var reached);
        hit = new NavHit(reached, Vector3.Distance(from, reached));
        return blocked;
    }

    /// <summary>
    /// Plans a path from the walkable point nearest <paramref name="start"/> to <paramref name="end"/> into
    /// <paramref name="path"/>. An end off the walkable area or out of reach gives a <see cref="NavPathStatus.Partial"/>
    /// path to the reachable point nearest it; a start off the area (or not a number) gives <see cref="NavPathStatus.Invalid"/>.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 start, Vector3 end, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var surface = Nearest(start, LocateDistance, -1, out var from);
        if (surface == -1)
        {
            path.Clear();
            return NavPathStatus.Invalid;
        }

        return CalculatePath(surface, from, end, path);
    }

    /// <summary>The region's connected piece the surface belongs to; paths join exactly the surfaces of one piece.</summary>
    internal int ComponentOf(int surface) => graph.Component[graph.RegionOf[surface]];

    internal NavPathStatus CalculatePath(int startSurface, Vector3 start, Vector3 end, NavPath path)
    {
        path.Clear();
        if (!IsFinite(end))
        {
            return NavPathStatus.Invalid;
        }

        var endSurface = NearestInComponent(end, ComponentOf(startSurface), out var goal);
        var slack = Settings.CellSize * 0.02f;
        var onGround = MathF.Abs(goal.X - end.X) <= slack && MathF.Abs(goal.Z - end.Z) <= slack
            && MathF.Abs(goal.Y - end.Y) <= Settings.AgentHeight;
        var reached = finder.Find(graph.RegionOf[startSurface], start, graph.RegionOf[endSurface], goal, path);
        Straighten(startSurface, path);
        path.Status = reached && onGround ? NavPathStatus.Complete : NavPathStatus.Partial;
        return path.Status;
    }

    /// <summary>
    /// Drops every corner that the ground lets the path skip: the corridor A* picked is one way through the
    /// regions, and a straight walk across the neighbouring ones is often open.
    /// </summary>
    private void Straighten(int startSurface, NavPath path)
    {
        var corners = path.Corners;
        if (corners.Count <= 2)
        {
            return;
        }

        var anchor = corners[0];
        var anchorSurface = startSurface;
        var probe = anchorSurface;
        Walk(ref probe, anchor, corners[1], out _);
        var previousSurface = probe;
        var kept = 1;
        var anchorIndex = 0;
        for (var k = 2; k < corners.Count; k++)
        {
            probe = anchorSurface;
            if (k - anchorIndex <= MaxCornersSkipped + 1 && !Walk(ref probe, anchor, corners[k], out _))
            {
                previousSurface = probe;
                continue;
            }

            anchorIndex = k - 1;
            anchor = corners[k - 1];
            anchorSurface = previousSurface;
            path.Set(kept++, anchor);
            probe = anchorSurface;
            Walk(ref probe, anchor, corners[k], out _);
            previousSurface = probe;
        }

        path.Set(kept++, corners[^1]);
        path.Truncate(kept);
    }

    /// <summary>
    /// The point of one connected piece nearest <paramref name="point"/>: looked for around the point first (the
    /// usual case, a point on that ground), else over the piece's regions, so a far or unreachable point costs one
    /// pass over the regions rather than a search of the whole grid.
    /// </summary>
    private int NearestInComponent(Vector3 point, int component, out Vector3 nearest)
    {
        var near = Nearest(point, LocateDistance, component, out nearest);
        if (near != -1)
        {
            return near;
        }

        var cell = Settings.CellSize;
        var best = -1;
        var bestDistance = float.MaxValue;
        var closest = Vector2.Zero;
        for (var r = 0; r < graph.RegionCount; r++)
        {
            if (graph.Component[r] != component)
            {
                continue;
            }

            // The cell centres of the region are its nearest candidates; its ground height is taken as level.
            var box = graph.Boxes[r];
            var x = Math.Clamp(point.X, originX + ((box.X0 + 0.5f) * cell), originX + ((box.X0 + box.W - 0.5f) * cell));
            var z = Math.Clamp(point.Z, originZ + ((box.Z0 + 0.5f) * cell), originZ + ((box.Z0 + box.D - 0.5f) * cell));
            var distance = new Vector3(x - point.X, box.Height - point.Y, z - point.Z).LengthSquared();
            if (distance < bestDistance)
            {
                best = r;
                bestDistance = distance;
                closest = new Vector2(x, z);
            }
        }

        var column = (int)MathF.Floor((closest.X - originX) / cell) + ((int)MathF.Floor((closest.Y - originZ) / cell) * surfaces.Width);
        var surface = RegionGraph.SurfaceOfRegion(surfaces, graph.RegionOf, column, best);
        nearest = ClosestOn(surface, point);
        return surface;
    }

    /// <summary>
    /// The surface nearest <paramref name="point"/> within <paramref name="maxDistance"/> (of the connected piece
    /// <paramref name="component"/>, or any when −1) and the nearest point on it; −1 when there is none.
    /// Searches rings of cells outwards and stops once a ring cannot hold anything nearer.
    /// </summary>
    internal int Nearest(Vector3 point, float maxDistance, int component, out Vector3 nearest)
    {
        nearest = default;
        if (IsEmpty || !IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return -1;
        }

        var cell = Settings.CellSize;
        var cx = Math.Clamp((int)MathF.Floor((point.X - originX) / cell), 0, surfaces.Width - 1);
        var cz = Math.Clamp((int)MathF.Floor((point.Z - originZ) / cell), 0, surfaces.Depth - 1);
        var centreOffset = new Vector2(point.X - (originX + ((cx + 0.5f) * cell)), point.Z - (originZ + ((cz + 0.5f) * cell))).Length();
        var best = -1;
        var bestDistance = maxDistance;
        var rings = Math.Max(surfaces.Width, surfaces.Depth);
        for (var r = 0; r <= rings; r++)
        {
            if (((r - 0.5f) * cell) - centreOffset > bestDistance)
            {
                break;
            }

            for (var z = cz - r; z <= cz + r; z++)
            {
                var edgeRow = z == cz - r || z == cz + r;
                var xStep = edgeRow || r == 0 ? 1 : 2 * r;
                for (var x = cx - r; x <= cx + r; x += xStep)
                {
                    if (x < 0 || z < 0 || x >= surfaces.Width || z >= surfaces.Depth)
                    {
                        continue;
                    }

                    var column = x + (z * surfaces.Width);
                    for (var s = surfaces.ColumnStart[column]; s < surfaces.ColumnStart[column + 1]; s++)
                    {
                        if (component != -1 && ComponentOf(s) != component)
                        {
                            continue;
                        }

                        var candidate = ClosestOn(s, point);
                        var distance = Vector3.Distance(candidate, point);
                        if (distance <= bestDistance)
                        {
                            best = s;
                            bestDistance = distance;
                            nearest = candidate;
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Walks from <paramref name="from"/> on <paramref name="surface"/> towards <paramref name="to"/> cell by cell
    /// through connected neighbours. True when an edge stopped it; <paramref name="reached"/> is on the ground.
    /// </summary>
    internal bool Walk(ref int surface, Vector3 from, Vector3 to, out Vector3 reached)
    {
        var cell = Settings.CellSize;
        var column = surfaces.Column[surface];
        var cx = column % surfaces.Width;
        var cz = column / surfaces.Width;
        var gx = Math.Clamp((from.X - originX) / cell, cx, cx + 1f);
        var gz = Math.Clamp((from.Z - originZ) / cell, cz, cz + 1f);
        var dx = ((to.X - originX) / cell) - gx;
        var dz = ((to.Z - originZ) / cell) - gz;
        var towardsX = dx > 0f ? 0 : 2;
        var towardsZ = dz > 0f ? 1 : 3;
        var deltaX = dx == 0f ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        var deltaZ = dz == 0f ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        var nextX = dx > 0f ? (cx + 1 - gx) * deltaX : (gx - cx) * deltaX;
        var nextZ = dz > 0f ? (cz + 1 - gz) * deltaZ : (gz - cz) * deltaZ;
        var steps = (int)MathF.Min(MathF.Abs(dx) + MathF.Abs(dz) + 3f, surfaces.Width + surfaces.Depth + 3);
        for (var i = 0; i < steps; i++)
        {
            var alongX = nextX < nextZ;
            var t = MathF.Min(nextX, nextZ);
            if (t > 1f)
            {
                break;
            }

            var neighbour = surfaces.Link(surface, alongX ? towardsX : towardsZ);
            if (neighbour == -1 && (alongX ? (nextZ - nextX) * MathF.Abs(dz) : (nextX - nextZ) * MathF.Abs(dx)) < 0.05f)
            {
                // Through (or within a hair of) a cell corner: crossing the other way first may be open.
                alongX = !alongX;
                neighbour = surfaces.Link(surface, alongX ? towardsX : towardsZ);
                t = alongX ? nextX : nextZ;
            }

            if (neighbour == -1)
            {
                neighbour = alongX
                    ? AlongEdge(surface, towardsX, dz, gz + (dz * t), 1)
                    : AlongEdge(surface, towardsZ, dx, gx + (dx * t), 0);
            }

            if (neighbour == -1)
            {
                reached = ClosestOn(surface, Vector3.Lerp(from, to, t));
                return true;
            }

            if (alongX)
            {
                nextX += deltaX;
            }
            else
            {
                nextZ += deltaZ;
            }

            surface = neighbour;
        }

        reached = ClosestOn(surface, to);
        return false;
    }

    /// <summary>
    /// A walk running exactly along a cell edge belongs to the cells on both sides: when the way ahead is shut on
    /// this side, the one ahead on the other side (−1 if none). <paramref name="across"/> is the grid coordinate
    /// across the walk (axis 1 for Z, 0 for X); <paramref name="drift"/> is the walk's whole movement across, in cells.
    /// </summary>
    private int AlongEdge(int surface, int direction, float drift, float across, int axis)
    {
        // A drift of a few hundredths of a cell is the margin points keep inside their cells.
        if (MathF.Abs(drift) > 0.05f)
        {
            return -1;
        }

        var column = surfaces.Column[surface];
        var index = axis == 1 ? column / surfaces.Width : column % surfaces.Width;
        var offset = across - index;
        var side = offset < 0.05f ? (axis == 1 ? 3 : 2) : offset > 0.95f ? (axis == 1 ? 1 : 0) : -1;
        var beside = side == -1 ? -1 : surfaces.Link(surface, side);
        return beside == -1 ? -1 : surfaces.Link(beside, direction);
    }

    /// <summary>The point of a surface's cell nearest <paramref name="point"/> seen from above, at the ground's height there.</summary>
    internal Vector3 ClosestOn(int surface, Vector3 point)
    {
        var cell = Settings.CellSize;
        var column = surfaces.Column[surface];
        var cx = column % surfaces.Width;
        var cz = column / surfaces.Width;

        // A hair inside the cell, so the point is unambiguously in this column.
        var margin = cell * 0.01f;
        var x0 = originX + (cx * cell);
        var z0 = originZ + (cz * cell);
        var x = Math.Clamp(point.X, x0 + margin, x0 + cell - margin);
        var z = Math.Clamp(point.Z, z0 + margin, z0 + cell - margin);
        return new Vector3(x, HeightAt(surface, ((x - x0) / cell) - 0.5f, ((z - z0) / cell) - 0.5f), z);
    }

    /// <summary>Ground height within a cell (offsets −0.5 to 0.5 from its centre), leaning towards the neighbours it joins.</summary>
    private float HeightAt(int surface, float offsetX, float offsetZ)
    {
        var height = surfaces.Height[surface];
        var y = height;
        var alongX = surfaces.Link(surface, offsetX >= 0f ? 0 : 2);
        if (alongX != -1)
        {
            y += (surfaces.Height[alongX] - height) * MathF.Abs(offsetX);
        }

        var alongZ = surfaces.Link(surface, offsetZ >= 0f ? 1 : 3);
        if (alongZ != -1)
        {
            y += (surfaces.Height[alongZ] - height) * MathF.Abs(offsetZ);
        }

        return y;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
