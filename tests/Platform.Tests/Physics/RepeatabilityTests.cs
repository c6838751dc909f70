using System.Globalization;
using System.Numerics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>Physics off the worker threads repeats itself exactly, however many bodies are awake.</summary>
public sealed class RepeatabilityTests
{
    [Fact]
    public void APileOfMoreBodiesThanTheThreadsTakeOverAt_FallsTheSameInEveryRun_OffTheWorkerThreads()
    {
        Assert.Equal(Fall(), Fall());
    }

    /// <summary>Drops 300 boxes onto each other (well above the threads' 128) and describes where they lie after 3 s.</summary>
    private static string Fall()
    {
        using var scene = new PhysicsScene(multiThreaded: false);
        scene.Ground();
        var boxes = Enumerable.Range(0, 300)
            .Select(i => scene.DynamicBox($"box {i}", new Vector3((i % 10 * 0.45f) - 2f, 0.5f + (i / 10 * 0.55f), (i * 7 % 10 * 0.45f) - 2f), new Vector3(0.5f)))
            .ToList();

        scene.World.RunFor(3f, 0.02f);

        return string.Join(';', boxes.Select(b => b.Transform.Position.ToString("F5", CultureInfo.InvariantCulture)));
    }
}
