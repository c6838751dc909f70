using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Bench.Navigation;

/// <summary>
/// A level as large as the largest one: 200 × 200 m of ground with 400 boxes (crates, cars, rotated at random)
/// and 40 long walls with openings, built at the default 0.25 m cells.
/// </summary>
internal static class BenchLevel
{
    public const float Half = 100f;

    public static NavMesh Build()
    {
        var random = new GameRandom(1234);
        var geometry = new NavGeometry().AddQuad(new Vector3(-Half, 0f, -Half), new Vector3(Half, 0f, Half));
        for (var i = 0; i < 400; i++)
        {
            var centre = new Vector3(random.Range(-95f, 95f), 1f, random.Range(-95f, 95f));
            var size = new Vector3(random.Range(1f, 6f), 2f, random.Range(1f, 6f));
            geometry.AddBox(new NavBox(centre, size, random.Range(0f, 180f)));
        }

        for (var i = 0; i < 40; i++)
        {
            // A wall 20 m long along X or Z with a 3 m opening in its middle.
            var centre = new Vector3(random.Range(-85f, 85f), 1.5f, random.Range(-85f, 85f));
            var alongX = i % 2 == 0;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var offset = side * 5.75f;
                var piece = alongX ? new Vector3(offset, 0f, 0f) : new Vector3(0f, 0f, offset);
                var size = alongX ? new Vector3(8.5f, 3f, 0.3f) : new Vector3(0.3f, 3f, 8.5f);
                geometry.AddBox(new NavBox(centre + piece, size));
            }
        }

        return NavMesh.Build(geometry);
    }

    /// <summary>A random point of the walkable ground.</summary>
    public static Vector3 RandomGround(NavMesh mesh, GameRandom random)
    {
        while (true)
        {
            var probe = new Vector3(random.Range(-95f, 95f), 0f, random.Range(-95f, 95f));
            if (mesh.SamplePosition(probe, 0.5f, out var hit))
            {
                return hit.Position;
            }
        }
    }
}
