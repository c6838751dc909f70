/*
 * Checks the paths a built mesh returns: their status, corner count, corner positions and length.
 * Each test builds a small level, runs a query that fills a path object, and compares the result
 * with distances worked out from the level's dimensions. The two assertion helpers at the end are
 * shared with the other navigation tests; one of them proves a path by casting a ray along each of
 * its segments.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Platform.Tests.Navigation;

public class NavMeshPathTests
{
    [Fact]
    public void A_path_across_open_ground_is_one_straight_segment()
    {
        var mesh = NavMesh.Build(TestLevel.Floor(), TestLevel.Settings);
        var path = new NavPath();

        var status = mesh.CalculatePath(new Vector3(-8f, 0f, -8f), new Vector3(7f, 0f, 5f), path);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(2, path.Corners.Count);
        AssertNear(new Vector3(-8f, 0f, -8f), path.Corners[0]);
        AssertNear(new Vector3(7f, 0f, 5f), path.Corners[1]);
    }

    [Fact]
    public void A_path_goes_around_a_wall_with_a_few_corners_and_never_through_it()
    {
        var geometry = TestLevel.Floor().Block(new Vector3(-5f, 0f, -0.1f), new Vector3(4f, 2.5f, 0.1f));
        var mesh = NavMesh.Build(geometry, TestLevel.Settings);
        var path = new NavPath();
        var start = new Vector3(0f, 0f, -5f);
        var end = new Vector3(0f, 0f, 5f);

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(start, end, path));

        // Around the wall's nearer (right) end, kept an agent radius away, pulled tight: no walk along the grid.
        Assert.InRange(path.Corners.Count, 3, 4);
        // Start and end lie at x = 0, so they are dropped and only the bends are checked against
        // the wall's end at 4 plus the 0.4 agent radius.
        Assert.All(path.Corners.Skip(1).SkipLast(1), c => Assert.InRange(c.X, 4.35f, 4.8f));
        // Two equal legs by way of (4.4, 0, 0): 2 * sqrt(19.36 + 25) is about 13.32. Going round
        // the left end at -5.4 would take about 14.72, which is outside the accepted range.
        var shortest = 2f * MathF.Sqrt((4.4f * 4.4f) + (5f * 5f));
        Assert.InRange(path.Length, shortest - 0.2f, shortest + 0.3f);
        AssertWalkable(mesh, path);
    }

    /// <summary>
    /// With a 0.4 radius the agent needs 0.8 of width, so 0.75 is just too narrow, while 1.2 leaves
    /// a walkable strip about 0.4 wide.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.75f, false)]
    [InlineData(1.2f, true)]
    [InlineData(2f, true)]
    public void A_door_in_a_wall_is_used_only_when_the_agent_fits_through(float gap, bool passes)
    {
        var mesh = NavMesh.Build(TestLevel.Floor().WallWithGap(gap), TestLevel.Settings);
        var path = new NavPath();
        var end = new Vector3(-5f, 0f, 6f);

        var status = mesh.CalculatePath(new Vector3(-5f, 0f, -6f), end, path);

        if (passes)
        {
            Assert.Equal(NavPathStatus.Complete, status);
            Assert.InRange(path.Corners.Count, 3, 4);
            // Start and end are at x = -5, so only a bend in the doorway itself can satisfy this.
            Assert.Contains(path.Corners, c => MathF.Abs(c.X) < gap / 2f && MathF.Abs(c.Z) < 0.5f);
            AssertWalkable(mesh, path);
        }
        else
        {
            // The far side is out of reach: the path ends at the nearest reachable point, on this side of the wall.
            Assert.Equal(NavPathStatus.Partial, status);
            Assert.True(path.Corners[^1].Z < -0.1f);
            // The end is straight across the wall at x = -5, so the closest ground on this side is
            // about an agent radius from the wall, near z = -0.5.
            Assert.True(Vector3.Distance(path.Corners[^1], new Vector3(-5f, 0f, -0.5f)) < 0.6f, $"ended at {path.Corners[^1]}");
        }
    }

    [Fact]
    public void Paths_through_a_maze_of_boxes_stay_on_the_ground_and_keep_few_corners()
    {
        var geometry = TestLevel.Floor(20f);
        // The fixed seed repeats the same boxes and queries on each run. Boxes and query points
        // draw from one sequence, so adding or reordering a draw changes everything after it.
        var random = new GameRandom(7);
        for (var i = 0; i < 40; i++)
        {
            var centre = new Vector3(random.Range(-17f, 17f), 1f, random.Range(-17f, 17f));
            geometry.AddBox(new NavBox(centre, new Vector3(random.Range(0.5f, 4f), 2f, random.Range(0.5f, 4f)), random.Range(0f, 90f)));
        }

        var mesh = NavMesh.Build(geometry, TestLevel.Settings);
        var path = new NavPath();
        for (var i = 0; i < 30; i++)
        {
            var start = new Vector3(random.Range(-18f, 18f), 0f, random.Range(-18f, 18f));
            var end = new Vector3(random.Range(-18f, 18f), 0f, random.Range(-18f, 18f));
            // A random point may fall inside a box, so both ends are first moved to ground within
            // 3 m, and the pair is skipped if there is none.
            if (!mesh.SamplePosition(start, 3f, out var from) || !mesh.SamplePosition(end, 3f, out var to))
            {
                continue;
            }

            var status = mesh.CalculatePath(from.Position, to.Position, path);

            Assert.Equal(NavPathStatus.Complete, status);
            AssertWalkable(mesh, path);
            // Corners only where the way bends round a box: far fewer than the cells a grid path would step through.
            var cells = Vector3.Distance(from.Position, to.Position) / TestLevel.Settings.CellSize;
            // Two corners for the ends plus one for each five full cells: a distance of 52 cells
            // allows 2 + 10 = 12.
            Assert.True(path.Corners.Count <= 2 + (int)(cells / 5f), $"{path.Corners.Count} corners over {cells} cells");
        }
    }

    /// <summary>Every segment can be walked straight on the ground: no corner cuts through a wall or over an edge.</summary>
    internal static void AssertWalkable(NavMesh mesh, NavPath path)
    {
        // A path with fewer than two corners has no segment and passes unchecked, so callers
        // assert the status first.
        for (var i = 1; i < path.Corners.Count; i++)
        {
            var blocked = mesh.Raycast(path.Corners[i - 1], path.Corners[i], out var hit);
            Assert.False(blocked, $"segment {i} from {path.Corners[i - 1]} to {path.Corners[i]} is blocked at {hit.Position}");
        }
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
