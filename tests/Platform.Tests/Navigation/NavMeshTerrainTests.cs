/*
 * Checks which ground counts as walkable and connected: slopes, steps, stacked floors and low
 * ceilings. The ramp and stair tests share two fixed points, one on the floor and one on the
 * platform, and a helper that asks for a path between them. When the climb is allowed the path
 * must arrive; otherwise it must be partial and end low. The remaining tests sample heights
 * directly or query their own points.
 */
using System.Numerics;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Platform.Tests.Navigation;

public class NavMeshTerrainTests
{
    private static readonly Vector3 Below = new(0f, 0f, -8f);
    /// <summary>
    /// The height has to match the platform built by the ramp and stair levels. The stair rows all
    /// climb to it: 6 * 0.2 = 4 * 0.3 = 2 * 0.6 = 1.2.
    /// </summary>
    private static readonly Vector3 OnPlatform = new(0f, 1.2f, 6.5f);

    [Theory]
    [InlineData(15f, true)]
    [InlineData(35f, true)]
    [InlineData(50f, false)]
    [InlineData(70f, false)]
    public void A_ramp_up_to_a_platform_is_walkable_only_within_the_slope_limit(float degrees, bool walkable)
    {
        var mesh = NavMesh.Build(TestLevel.Floor().RampToPlatform(degrees), TestLevel.Settings);

        AssertReachable(mesh, walkable);
    }

    /// <summary>
    /// The total climb is the same in each row, so only the height of a single step decides the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(6, 0.2f, true)]
    [InlineData(4, 0.3f, true)]
    [InlineData(2, 0.6f, false)]
    public void Stairs_up_to_a_platform_are_walkable_only_within_the_step_height(int steps, float rise, bool walkable)
    {
        var mesh = NavMesh.Build(TestLevel.Floor().StairsToPlatform(steps, rise), TestLevel.Settings);

        AssertReachable(mesh, walkable);
    }

    [Fact]
    public void A_path_up_a_ramp_follows_the_ground_height()
    {
        var mesh = NavMesh.Build(TestLevel.Floor().RampToPlatform(25f), TestLevel.Settings);
        // Horizontal length of the ramp: 1.2 / tan(25°) is about 2.57. It ends at z = 4, so its
        // middle is near z = 2.71, at a height of 0.6.
        var run = 1.2f / MathF.Tan(25f * MathF.PI / 180f);

        // Halfway up the ramp the ground is halfway up.
        Assert.True(mesh.SamplePosition(new Vector3(0f, 0.9f, 4f - (run / 2f)), 1f, out var middle));
        Assert.InRange(middle.Position.Y, 0.5f, 0.7f);
    }

    [Fact]
    public void Overlapping_floors_are_separate_ground_joined_only_where_stairs_join_them()
    {
        // A deck 3 m up over the floor's north half; nothing leads up to it.
        var geometry = TestLevel.Floor().Block(new Vector3(-10f, 2.8f, 0f), new Vector3(10f, 3f, 10f));
        var mesh = NavMesh.Build(geometry, TestLevel.Settings);
        var path = new NavPath();

        // A reach of 0.5 is far less than the 3 m between the levels, so each of these two samples
        // can only find its own floor.
        Assert.True(mesh.SamplePosition(new Vector3(0f, 3.1f, 5f), 0.5f, out var upper));
        Assert.Equal(3f, upper.Position.Y, 0.05f);
        Assert.True(mesh.SamplePosition(new Vector3(0f, 0.1f, 5f), 0.5f, out var lower));
        Assert.Equal(0f, lower.Position.Y, 0.05f);

        // Under the deck the floor has head room and is walked; the deck is out of reach from below.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), path));
        Assert.All(path.Corners, c => Assert.Equal(0f, c.Y, 0.05f));
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(new Vector3(0f, 0f, -8f), upper.Position, path));
    }

    [Fact]
    public void Ground_under_a_ceiling_lower_than_the_agent_is_not_walkable()
    {
        // A table 1 m high: an agent of 1.8 m cannot walk under it, and its top is too high to step onto.
        var geometry = TestLevel.Floor().Block(new Vector3(-3f, 0.9f, -3f), new Vector3(3f, 1f, 3f));
        var mesh = NavMesh.Build(geometry, TestLevel.Settings);

        Assert.False(mesh.SamplePosition(new Vector3(0f, 0f, 0f), 0.5f, out _));
        // Ground beside the table starts about 3.4 from its centre, just within this reach. The
        // table top is ground too, though cut off from the floor, so the check below accepts
        // either.
        Assert.True(mesh.SamplePosition(new Vector3(0f, 0f, 0f), 3.5f, out var nearest));
        Assert.True(MathF.Abs(nearest.Position.X) >= 3f || MathF.Abs(nearest.Position.Z) >= 3f || nearest.Position.Y > 0.9f, $"{nearest.Position}");
    }

    private static void AssertReachable(NavMesh mesh, bool walkable)
    {
        var path = new NavPath();
        var status = mesh.CalculatePath(Below, OnPlatform, path);
        if (walkable)
        {
            Assert.Equal(NavPathStatus.Complete, status);
            NavMeshPathTests.AssertNear(OnPlatform, path.Corners[^1], 0.1f);
            NavMeshPathTests.AssertWalkable(mesh, path);
        }
        else
        {
            Assert.Equal(NavPathStatus.Partial, status);
            // A partial path still has corners and ends at the closest ground it can reach, which
            // must be well below the platform's 1.2.
            Assert.True(path.Corners[^1].Y < 0.5f, $"ended at {path.Corners[^1]}");
        }
    }
}
