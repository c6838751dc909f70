/*
 * Runs the build as one pipeline over data passed in as arguments, keeping no state between calls.
 * Build first cleans the settings and drops bad triangles and boxes, because the grid's size comes
 * from the extent of what is left. It then fills a solid heightfield, derives the walkable
 * surfaces, erodes them and cuts them into regions. The cell size may grow on the way, and grid,
 * graph and mesh must all share the final value. The geometry's lists are read live, so they must
 * not change while a build runs, which may be on a pool thread.
 */
using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// Turns a level's geometry into a <see cref="NavMesh"/>: solid columns, the ground tops with head room, linked
/// within step height, eroded by the agent's radius, then cut into the region graph.
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>
    /// A null geometry throws; unusable triangles or boxes, an empty level and ground that comes
    /// out unwalkable lead to a warning and a mesh that may be empty.
    /// </summary>
    public static NavMesh Build(NavGeometry geometry, NavBuildSettings settings, Log? log)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        settings = Sanitized(settings, log);
        var corners = geometry.TriangleCorners;
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal)>(geometry.TriangleCount);
        var skipped = 0;
        for (var i = 0; i + 2 < corners.Count; i += 3)
        {
            var (a, b, c) = (corners[i], corners[i + 1], corners[i + 2]);
            var normal = Vector3.Cross(b - a, c - a);
            var area = normal.Length();
            // The cross product's length is twice the triangle's area. Negating the comparison
            // also rejects NaN, which a plain "area <= 1e-8f" would let through.
            if (!NavMesh.IsFinite(a) || !NavMesh.IsFinite(b) || !NavMesh.IsFinite(c) || !(area > 1e-8f))
            {
                skipped++;
                continue;
            }

            normal /= area;
            // Flipping the normal upwards makes the slope test independent of winding.
            triangles.Add((a, b, c, normal.Y < 0f ? -normal : normal));
        }

        var boxes = geometry.Boxes.Where(IsSolid).ToList();
        skipped += geometry.Boxes.Count - boxes.Count;
        if (skipped > 0)
        {
            log?.Warning($"Walkable area: skipped {skipped} degenerate or non-finite triangles and boxes.");
        }

        if (!Bounds(triangles, boxes, out var min, out var max))
        {
            log?.Warning("Walkable area: the level has no geometry; nothing is walkable.");
            return Empty(settings);
        }

        // One cell of margin on every side, so the outermost ground is an edge like any other.
        var cell = settings.CellSize;
        // An extent of 10 m at 0.25 m cells gives 40 + 2 = 42 cells; the grid's origin lies one
        // cell before the minimum to match.
        var width = (int)MathF.Ceiling((max.X - min.X) / cell) + 2;
        var depth = (int)MathF.Ceiling((max.Y - min.Y) / cell) + 2;
        if ((long)width * depth > settings.MaxGridCells)
        {
            // Cell count falls with the square of the cell size, hence the root: 64 million cells
            // against a limit of 16 million gives 2 × 1.01, so 0.25 m becomes 0.505 m. The extra
            // 1% leaves room for rounding up and the margin cells.
            cell *= MathF.Sqrt((float)width * depth / settings.MaxGridCells) * 1.01f;
            log?.Warning($"Walkable area: the level is too large for {settings.CellSize} m cells; using {cell:0.###} m.");
            // The mesh converts positions to cells with this setting, so it must match the grid.
            // The warning above reads the old size and has to come first.
            settings = settings with { CellSize = cell };
            width = (int)MathF.Ceiling((max.X - min.X) / cell) + 2;
            depth = (int)MathF.Ceiling((max.Y - min.Y) / cell) + 2;
        }

        var solid = new SolidHeightfield(min.X - cell, min.Y - cell, cell, width, depth, settings.StepHeight);
        // A unit normal's Y is the cosine of the slope, so 45 degrees needs at least about 0.707.
        // Steeper triangles are still added, only flagged as not walkable.
        var minimumUp = MathF.Cos(settings.MaxSlopeDegrees * GameMath.Deg2Rad);
        foreach (var (a, b, c, normal) in triangles)
        {
            solid.AddTriangle(a, b, c, normal.Y >= minimumUp, normal);
        }

        foreach (var box in boxes)
        {
            solid.AddBox(box);
        }

        var surfaces = WalkableSurfaces.From(solid, settings).Eroded(settings.AgentRadius, cell);
        var graph = RegionGraph.Build(surfaces, solid.OriginX, solid.OriginZ, cell, settings.MaxRegionCells);
        if (surfaces.Count == 0)
        {
            log?.Warning("Walkable area: no ground is wide, flat and open enough for the agent.");
        }

        return new NavMesh(settings, solid.OriginX, solid.OriginZ, surfaces, graph);
    }

    private static NavMesh Empty(NavBuildSettings settings)
    {
        // The single column starts and ends at surface 0, so the mesh reports itself empty and its
        // searches find nothing.
        var surfaces = new WalkableSurfaces(1, 1, [0, 0], [], [], []);
        return new NavMesh(settings, 0f, 0f, surfaces, RegionGraph.Build(surfaces, 0f, 0f, settings.CellSize, 1));
    }

    /// <summary>Settings with every unusable number replaced by its default; one warning lists them.</summary>
    private static NavBuildSettings Sanitized(NavBuildSettings settings, Log? log)
    {
        var defaults = new NavBuildSettings();
        var replaced = new List<string>();
        // Rejects NaN, infinity, zero and negatives, and records the name for the warning below.
        float Positive(float value, float fallback, string name)
        {
            if (float.IsFinite(value) && value > 0f)
            {
                return value;
            }

            replaced.Add(name);
            return fallback;
        }

        // Zero radius and zero step height are valid and bypass the check. Capping the slope at 89
        // degrees keeps its cosine above zero, so vertical walls cannot pass as ground.
        var clean = settings with
        {
            CellSize = Positive(settings.CellSize, defaults.CellSize, nameof(settings.CellSize)),
            AgentRadius = settings.AgentRadius == 0f ? 0f : Positive(settings.AgentRadius, defaults.AgentRadius, nameof(settings.AgentRadius)),
            AgentHeight = Positive(settings.AgentHeight, defaults.AgentHeight, nameof(settings.AgentHeight)),
            StepHeight = settings.StepHeight == 0f ? 0f : Positive(settings.StepHeight, defaults.StepHeight, nameof(settings.StepHeight)),
            MaxSlopeDegrees = Math.Min(Positive(settings.MaxSlopeDegrees, defaults.MaxSlopeDegrees, nameof(settings.MaxSlopeDegrees)), 89f),
            MaxRegionCells = settings.MaxRegionCells > 0 ? settings.MaxRegionCells : defaults.MaxRegionCells,
            MaxGridCells = settings.MaxGridCells > 0 ? settings.MaxGridCells : defaults.MaxGridCells,
        };
        if (replaced.Count > 0)
        {
            log?.Warning($"Walkable area: unusable settings replaced by defaults: {string.Join(", ", replaced)}.");
        }

        return clean;
    }

    private static bool IsSolid(NavBox box) =>
        NavMesh.IsFinite(box.Center) && NavMesh.IsFinite(box.Size) && float.IsFinite(box.YawDegrees) && box.Size.X > 0f && box.Size.Y > 0f && box.Size.Z > 0f;

    /// <summary>The extent seen from above (X in the first, Z in the second coordinate); false when there is nothing.</summary>
    private static bool Bounds(List<(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal)> triangles, List<NavBox> boxes, out Vector2 min, out Vector2 max)
    {
        // Inverted extremes let the first point set both corners; they stay that way when the
        // result is false, so the caller must not use them then.
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var (a, b, c, _) in triangles)
        {
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }

        foreach (var box in boxes)
        {
            // Half the diagonal covers the box at any yaw: a 3 by 4 m box reaches 2.5 m.
            var reach = new Vector2(box.Size.X, box.Size.Z).Length() * 0.5f;
            var centre = new Vector2(box.Center.X, box.Center.Z);
            min = Vector2.Min(min, centre - new Vector2(reach));
            max = Vector2.Max(max, centre + new Vector2(reach));
        }

        return triangles.Count + boxes.Count > 0;
    }
}
