/*
 * Checks the point and ray queries of a mesh, where it lies after a transform, and how building
 * and querying treat bad or missing input. Most query tests use one walled floor, which is rebuilt
 * for each test case because it is an instance field. Expected positions come from the geometry
 * shrunk by the 0.4 agent radius. A ray query returns true when it is blocked, and that includes
 * having no ground to start from.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Platform.Tests.Navigation;

public class NavMeshQueryTests
{
    private readonly NavMesh walled = NavMesh.Build(TestLevel.Floor().Block(new Vector3(-5f, 0f, -0.1f), new Vector3(5f, 2.5f, 0.1f)), TestLevel.Settings);

    /// <summary>
    /// Rows two and three ask from the wall's middle, where ground is 0.5 away: a reach of 1 finds
    /// it and 0.3 does not. From x = 12 the answer is the floor's edge at 10 less the radius, 9.6.
    /// From 5 m up, a reach of 4 finds neither the floor nor the narrow top of the wall, about 3.8
    /// away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 0.5f, true, 0f, 0f, 3f)]
    [InlineData(0f, 0f, 0f, 1f, true, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0.3f, false, 0f, 0f, 0f)]
    [InlineData(12f, 0f, 3f, 5f, true, 9.6f, 0f, 3f)]
    [InlineData(0f, 5f, 3f, 4f, false, 0f, 0f, 0f)]
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_distance(
        float x, float y, float z, float distance, bool found, float ex, float ey, float ez)
    {
        var point = new Vector3(x, y, z);

        var any = walled.SamplePosition(point, distance, out var hit);

        Assert.Equal(found, any);
        if (found)
        {
            // Inside the wall the nearest ground is an agent radius from either face (0.1 + 0.4).
            var expected = new Vector3(ex, ey, ez);
            // From the middle of the wall both sides are equally near, so either sign of z is a
            // right answer.
            var mirrored = new Vector3(ex, ey, -ez);
            Assert.True(Vector3.Distance(hit.Position, expected) < 0.15f || Vector3.Distance(hit.Position, mirrored) < 0.15f, $"{hit.Position}");
            Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 0.001f);
        }
    }

    [Fact]
    public void Raycast_stops_at_the_wall_and_passes_beside_it()
    {
        Assert.True(walled.Raycast(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f), out var hit));
        Assert.InRange(hit.Position.Z, -0.7f, -0.45f);
        // The ray starts at z = -4 and runs along z, so stopping at -0.5 means a distance of 3.5.
        Assert.Equal(hit.Position.Z + 4f, hit.Distance, 0.01f);

        Assert.False(walled.Raycast(new Vector3(7f, 0f, -4f), new Vector3(7f, 0f, 4f), out var clear));
        NavMeshPathTests.AssertNear(new Vector3(7f, 0f, 4f), clear.Position);

        // A ray of no length has no direction to normalise; it must still give a distance of 0,
        // not NaN.
        Assert.False(walled.Raycast(new Vector3(7f, 0f, -4f), new Vector3(7f, 0f, -4f), out var still));
        Assert.Equal(0f, still.Distance, 0.01f);
    }

    [Fact]
    public void A_level_mesh_is_placed_by_its_transform()
    {
        // A 4 m square of two triangles, turned a quarter about +Y and lifted onto a 2 m high plinth.
        Vector3[] vertices = [new(-2f, 0f, -2f), new(2f, 0f, -2f), new(2f, 0f, 2f), new(-2f, 0f, 2f)];
        // System.Numerics applies the left matrix first, so the square turns about its own centre
        // and then moves. Swapped, the turn would carry its centre to (5, 2, -20).
        var place = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(20f, 2f, 5f);
        // By the right-hand rule both triangles face down, yet they must become ground, so winding
        // must not decide what is walkable.
        var geometry = new NavGeometry().AddMesh(vertices, [0, 1, 2, 0, 2, 3], place);

        var mesh = NavMesh.Build(geometry, TestLevel.Settings);

        Assert.True(mesh.SamplePosition(new Vector3(20f, 2f, 5f), 0.1f, out var centre));
        Assert.Equal(2f, centre.Position.Y, 0.01f);
        // The placed square spans x from 18 to 22, and taking off the radius leaves its edge at
        // 21.6.
        Assert.True(mesh.SamplePosition(new Vector3(23f, 2f, 5f), 5f, out var edge));
        Assert.Equal(21.6f, edge.Position.X, 0.1f);
    }

    [Fact]
    public void Bad_geometry_is_skipped_and_logged_once_and_good_geometry_still_builds()
    {
        var log = new Log();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        // Six bad shapes, matching the count in the log: a single point, three points on a line, a
        // NaN corner, an infinite corner, a box with a negative size and a box with a NaN centre.
        var geometry = TestLevel.Floor()
            .AddTriangle(Vector3.Zero, Vector3.Zero, Vector3.Zero)
            .AddTriangle(Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 0f))
            .AddTriangle(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, Vector3.UnitZ)
            .AddTriangle(new Vector3(float.PositiveInfinity, 0f, 0f), Vector3.UnitX, Vector3.UnitZ)
            .AddBox(new NavBox(Vector3.Zero, new Vector3(-1f, 1f, 1f)))
            .AddBox(new NavBox(new Vector3(float.NaN, 0f, 0f), Vector3.One));

        var mesh = NavMesh.Build(geometry, TestLevel.Settings with { CellSize = float.NaN, AgentRadius = -1f }, log);

        Assert.False(mesh.IsEmpty);
        Assert.Equal(new NavBuildSettings().CellSize, mesh.CellSize);
        Assert.True(mesh.SamplePosition(Vector3.Zero, 0.1f, out var hit));
        Assert.All(new[] { hit.Position.X, hit.Position.Y, hit.Position.Z }, v => Assert.True(float.IsFinite(v)));
        Assert.Single(sink.Entries, e => e.Message.Contains("skipped 6"));
        // Both bad settings have to be named in the same message, so two separate warnings would
        // fail.
        Assert.Single(sink.Entries, e => e.Message.Contains("CellSize") && e.Message.Contains("AgentRadius"));
    }

    [Fact]
    public void An_empty_level_answers_every_query_with_nothing()
    {
        var log = new Log();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var mesh = NavMesh.Build(new NavGeometry(), log: log);
        var path = new NavPath();

        Assert.True(mesh.IsEmpty);
        Assert.False(mesh.SamplePosition(Vector3.Zero, 100f, out _));
        Assert.True(mesh.Raycast(Vector3.Zero, Vector3.One, out _));
        Assert.Equal(NavPathStatus.Invalid, mesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Empty(path.Corners);
        // Counted after the queries, so the single entry covers the build and the queries
        // together.
        Assert.Single(sink.Entries);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, float.NaN)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, -1f)]
    public void Queries_with_points_or_distances_that_are_not_numbers_find_nothing(float x, float y, float z, float distance)
    {
        var point = new Vector3(x, y, z);
        var path = new NavPath();

        Assert.False(walled.SamplePosition(point, distance, out _));
        // Ray and path queries take no distance, so the rows where only the distance is bad stop
        // here.
        if (!NavMesh.IsFinite(point))
        {
            Assert.True(walled.Raycast(point, Vector3.One, out var hit));
            Assert.True(NavMesh.IsFinite(hit.Position));
            Assert.Equal(NavPathStatus.Invalid, walled.CalculatePath(point, new Vector3(3f, 0f, 3f), path));
            Assert.Equal(NavPathStatus.Invalid, walled.CalculatePath(new Vector3(3f, 0f, 3f), point, path));
        }
    }
}
