/*
 * Checks PlanarGrid against a plain loop over all points, which serves as the reference answer.
 * Each round clears the grid with a cell size, adds the points of a random crowd, and compares
 * many rectangle searches by index and order. Seeded random numbers make a failing case
 * repeatable.
 */
using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class PlanarGridTests
{
    /// <summary>
    /// Over random crowds (clustered, spread, stacked on one spot, on cell edges) and random rectangles from a speck to
    /// wider than the crowd, the grid finds exactly what a loop over every point finds, in the same order, also after
    /// being refilled with more or fewer points.
    /// </summary>
    [Theory]
    [InlineData(1, 0.9f)]
    [InlineData(2, 2f)]
    [InlineData(3, 0.25f)]
    [InlineData(4, 7f)]
    public void FindsTheSamePointsAsALoopOverAll(int seed, float cellSize)
    {
        var random = new Random(seed);
        var grid = new PlanarGrid();
        // One grid serves all the crowds, so points left over from a larger one would show up in
        // the next; the crowd of 0 tests a grid that was cleared and not refilled.
        foreach (var crowd in new[] { 300, 7, 1000, 0, 60 })
        {
            var points = RandomCrowd(random, crowd, cellSize);
            grid.Clear(cellSize);
            foreach (var point in points)
            {
                grid.Add(point);
            }

            for (var search = 0; search < 200; search++)
            {
                // About two searches in three centre on an existing point, so that many of them
                // find something; an empty crowd has none to pick and takes a random place.
                var centre = points.Count > 0 && random.Next(3) > 0 ? points[random.Next(points.Count)] : RandomPoint(random, 60f);
                // Cubing favours small rectangles: a draw of 0.5 gives a half width of 10, not 40.
                var half = new Vector2((float)Math.Pow(random.NextDouble(), 3) * 80f, (float)Math.Pow(random.NextDouble(), 3) * 80f);
                // The -1 already in the list must survive, since FindWithin appends to the list
                // and does not clear it.
                var found = new List<int> { -1 };
                grid.FindWithin(centre - half, centre + half, found);

                var expected = new List<int> { -1 };
                expected.AddRange(Enumerable.Range(0, points.Count).Where(i => Inside(points[i], centre - half, centre + half)));
                Assert.Equal(expected, found);
            }
        }
    }

    [Fact]
    public void AnEmptyOrUpsideDownRectangleFindsNothing()
    {
        var grid = new PlanarGrid();
        grid.Clear(1f);
        grid.Add(Vector2.Zero);
        var found = new List<int>();

        grid.FindWithin(new Vector2(1f, 1f), new Vector2(-1f, -1f), found);
        // Every comparison with NaN is false, so no point can lie inside such a rectangle.
        grid.FindWithin(new Vector2(float.NaN, 0f), new Vector2(1f, 1f), found);

        Assert.Empty(found);
    }

    private static List<Vector2> RandomCrowd(Random random, int count, float cellSize)
    {
        var points = new List<Vector2>();
        var clusters = Enumerable.Range(0, 4).Select(_ => RandomPoint(random, 50f)).ToList();
        for (var i = 0; i < count; i++)
        {
            // Half the draws land near a cluster. The others scatter widely, repeat an earlier
            // point, or fall on whole multiples of the cell size; a repeat drawn while the list is
            // still empty becomes a cluster point.
            points.Add(random.Next(6) switch
            {
                0 => RandomPoint(random, 500f),
                1 when points.Count > 0 => points[random.Next(points.Count)],
                2 => new Vector2(random.Next(-20, 20) * cellSize, random.Next(-20, 20) * cellSize),
                _ => clusters[random.Next(clusters.Count)] + RandomPoint(random, 3f),
            });
        }

        return points;
    }

    private static Vector2 RandomPoint(Random random, float spread) =>
        new(((float)random.NextDouble() * 2f - 1f) * spread, ((float)random.NextDouble() * 2f - 1f) * spread);

    /// <summary>
    /// All four edges belong to the rectangle, so a point exactly on a bound must be found.
    /// </summary>
    private static bool Inside(Vector2 point, Vector2 low, Vector2 high) =>
        point.X >= low.X && point.X <= high.X && point.Y >= low.Y && point.Y <= high.Y;
}
