using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Bench.Navigation;

/// <summary>
/// 60 agents on the largest level, each re-planning every half second towards the nearest of four players who
/// walk round in circles, and walking its entity along its path with crowd spacing; one that comes within 15 m of
/// a player starts over at least 50 m from it, so the paths stay as long as a chase across a level. One operation is one frame
/// (at 60 frames a second), averaged over whole half-second cycles; "Staggered" spreads the agents' re-planning
/// over the cycle, the other case has all 60 ask in the same frame (planned 16 a frame).
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmark
{
    private const int Agents = 60;
    private const int FramesPerCycle = 30;
    private readonly List<Entity> players = [];
    private World world = null!;
    private float clock;

    [Params(true, false)]
    public bool Staggered { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var mesh = BenchLevel.Build();
        world.Provide(new NavigationSystem(mesh));
        var random = new GameRandom(5);
        var scene = world.Scenes.Active;
        for (var p = 0; p < 4; p++)
        {
            var player = scene.CreateEntity($"player{p}");
            player.Transform.Position = BenchLevel.RandomGround(mesh, random);
            players.Add(player);
        }

        for (var i = 0; i < Agents; i++)
        {
            var zombie = scene.CreateEntity($"zombie{i}");
            zombie.Transform.Position = BenchLevel.RandomGround(mesh, random);
            zombie.AddComponent<NavAgent>();
            var hunter = zombie.AddComponent<Hunter>();
            hunter.Players = players;
            hunter.Mesh = mesh;
            hunter.Delay = Staggered ? i * 0.5f / Agents : 0f;
        }

        // Past the start-up and the first plans, into the steady state.
        for (var f = 0; f < 120; f++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerCycle)]
    public void Frame60()
    {
        for (var f = 0; f < FramesPerCycle; f++)
        {
            Frame();
        }
    }

    public void Frame()
    {
        clock += 1f / 60f;
        for (var p = 0; p < players.Count; p++)
        {
            var angle = (clock * 0.2f) + (p * 1.57f);
            var centre = new Vector3((p % 2 == 0 ? -40f : 40f), 0f, (p < 2 ? -40f : 40f));
            players[p].Transform.Position = centre + new Vector3(20f * MathF.Cos(angle), 0f, 20f * MathF.Sin(angle));
        }

        world.Step(1f / 60f);
    }

    /// <summary>Every half second, sends its agent to the nearest player.</summary>
    public sealed class Hunter : Component
    {
        public List<Entity> Players { get; set; } = [];

        public float Delay { get; set; }

        public NavMesh Mesh { get; set; } = null!;

        protected override void OnStart() => StartRoutine(Hunt());

        private IEnumerator<Wait> Hunt()
        {
            var agent = GetComponent<NavAgent>()!;
            yield return Wait.Seconds(Delay);
            while (true)
            {
                var nearest = Players[0].Transform.Position;
                foreach (var player in Players)
                {
                    if (Vector3.DistanceSquared(player.Transform.Position, Transform.Position) < Vector3.DistanceSquared(nearest, Transform.Position))
                    {
                        nearest = player.Transform.Position;
                    }
                }

                // One that came near its player (or the crowd round it) starts over at least 50 m away, so the paths stay long.
                if (Vector3.Distance(nearest, Transform.Position) < 15f)
                {
                    var restart = BenchLevel.RandomGround(Mesh, World.Random);
                    while (Vector3.Distance(restart, nearest) < 50f)
                    {
                        restart = BenchLevel.RandomGround(Mesh, World.Random);
                    }

                    agent.Warp(restart);
                }

                agent.SetDestination(nearest);
                yield return Wait.Seconds(0.5f);
            }
        }
    }
}
