using System.Numerics;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Platform.Tests.Navigation;

/// <summary>Small levels made of real triangles, as the level code would feed them from its meshes.</summary>
internal static class TestLevel
{
    public static readonly NavBuildSettings Settings = new() { CellSize = 0.2f, AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f, MaxSlopeDegrees = 45f };

    /// <summary>A flat square floor at height 0 from −half to +half in X and Z.</summary>
    public static NavGeometry Floor(float half = 10f) =>
        new NavGeometry().AddQuad(new Vector3(-half, 0f, -half), new Vector3(half, 0f, half));

    /// <summary>A solid block as its twelve surface triangles.</summary>
    public static NavGeometry Block(this NavGeometry geometry, Vector3 min, Vector3 max)
    {
        Vector3 P(int i) => new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        int[][] faces = [[0, 1, 3, 2], [4, 6, 7, 5], [0, 4, 5, 1], [2, 3, 7, 6], [0, 2, 6, 4], [1, 5, 7, 3]];
        foreach (var f in faces)
        {
            geometry.AddTriangle(P(f[0]), P(f[1]), P(f[2])).AddTriangle(P(f[0]), P(f[2]), P(f[3]));
        }

        return geometry;
    }

    /// <summary>A wall 2.5 m high and 0.2 m thick along X at z = 0 from −10 to 10, with an opening of <paramref name="gap"/> metres centred on x = 0.</summary>
    public static NavGeometry WallWithGap(this NavGeometry geometry, float gap)
    {
        geometry.Block(new Vector3(-10f, 0f, -0.1f), new Vector3(-gap / 2f, 2.5f, 0.1f));
        return geometry.Block(new Vector3(gap / 2f, 0f, -0.1f), new Vector3(10f, 2.5f, 0.1f));
    }

    /// <summary>
    /// A platform 1.2 m high over x ∈ [−2, 2], z ∈ [4, 8] and a ramp up to it from the floor, rising along +Z at
    /// <paramref name="degrees"/> and ending at the platform's near edge.
    /// </summary>
    public static NavGeometry RampToPlatform(this NavGeometry geometry, float degrees)
    {
        const float Height = 1.2f;
        geometry.Block(new Vector3(-2f, 0f, 4f), new Vector3(2f, Height, 8f));
        var run = Height / MathF.Tan(degrees * MathF.PI / 180f);
        var a = new Vector3(-2f, 0f, 4f - run);
        var b = new Vector3(2f, 0f, 4f - run);
        var c = new Vector3(2f, Height, 4f);
        var d = new Vector3(-2f, Height, 4f);
        return geometry.AddTriangle(a, b, c).AddTriangle(a, c, d);
    }

    /// <summary>Stairs up along +Z to a platform at z ∈ [4, 8]: <paramref name="steps"/> steps of <paramref name="rise"/>, 0.5 m deep each.</summary>
    public static NavGeometry StairsToPlatform(this NavGeometry geometry, int steps, float rise)
    {
        for (var i = 1; i <= steps; i++)
        {
            geometry.Block(new Vector3(-2f, 0f, 4f - ((steps - i) * 0.5f)), new Vector3(2f, i * rise, 8f));
        }

        return geometry;
    }
}
