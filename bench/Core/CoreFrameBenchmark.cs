using BenchmarkDotNet.Attributes;
using Sectorfall.Platform.Core;

namespace Sectorfall.Bench.Core;

/// <summary>
/// The bare engine frame: 1,000 entities of 5 components, every component with a per-frame callback and one in five
/// running a routine. "PerComponent" is the frame cost divided by the 5,000 components; the allocation column of
/// "Frame" is the garbage of one steady-state frame.
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBenchmark
{
    private const int Entities = 1000;
    private const int ComponentsPerEntity = 5;
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var scene = world.Scenes.Active;
        for (var e = 0; e < Entities; e++)
        {
            var entity = scene.CreateEntity($"entity{e}");
            for (var c = 0; c < ComponentsPerEntity; c++)
            {
                var ticker = entity.AddComponent<Ticker>();
                if (c == 0)
                {
                    ticker.StartWaiting();
                }
            }
        }

        // Past the start calls and into the steady state.
        world.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);

    [Benchmark(OperationsPerInvoke = Entities * ComponentsPerEntity)]
    public void PerComponent() => world.Step(1f / 60f);

    public sealed class Ticker : Component, IFrameUpdate
    {
        private float sum;

        public void OnFrame() => sum += Time.DeltaTime;

        public void StartWaiting() => StartRoutine(Waiting());

        private IEnumerator<Wait> Waiting()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.Seconds(0.1f);
                sum = 0f;
            }
        }
    }
}
