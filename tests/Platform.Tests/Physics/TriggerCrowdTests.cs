using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>
/// A crowd of sphere colliders of every kind (static, simulated, kinematic, posed on moving trees of entities), triggers
/// and solids, on layers some of which never meet, moved at random every step: the reports each step are exactly the
/// ones a brute-force pairing of every sphere with every other predicts, in the order the triggers promise.
/// </summary>
public sealed class TriggerCrowdTests
{
    private const int Hand = 8;
    private const int Player = 9;
    private const int Limb = 10;
    private const int Probe = 11;

    /// <summary>
    /// With few players the hands look at them one by one; the fillers, solid spheres on the players' layer, make
    /// enough of them that the hands search the broad phase instead: both ways must report the same.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 40)]
    [InlineData(4, 40)]
    public void EveryStepReportsWhatABruteForcePairingPredicts(int seed, int fillers)
    {
        using var scene = new PhysicsScene(multiThreaded: false);
        scene.Physics.Gravity = Vector3.Zero;
        scene.Physics.Collisions.SetCollisionMask(Hand, 1 << Player);
        scene.Physics.Collisions.SetCollisionMask(Probe, (1 << Limb) | (1 << LayerTable.Default));
        var random = new Random(seed);
        var log = new List<string>();
        var crowd = new Crowd(scene, random, log);
        crowd.Build(fillers);
        var judge = scene.Entity("Judge", Vector3.Zero).AddComponent<BruteForceJudge>();
        judge.Crowd = crowd;

        scene.World.RunFor(2f);

        Assert.True(judge.StepsJudged >= 90, $"only {judge.StepsJudged} steps were judged");
        Assert.Empty(judge.Mismatches);
        Assert.True(judge.ReportsSeen > 200, $"the crowd met too seldom to show anything: {judge.ReportsSeen} reports");
        Assert.True(judge.ExitsSeen > 10, $"too few pairs ended: {judge.ExitsSeen}");
        Assert.False(scene.World.Log.HasFaults);
    }

    /// <summary>The colliders of the crowd, built so that each collider is made after its body and has its own entity.</summary>
    internal sealed class Crowd(PhysicsScene scene, Random random, List<string> log)
    {
        public List<SphereCollider> Colliders { get; } = [];

        public List<Body> Kinematic { get; } = [];

        public List<Entity> TreeRoots { get; } = [];

        public List<Entity> TreeLimbs { get; } = [];

        public List<string> Log => log;

        public Random Random => random;

        public void Build(int fillers)
        {
            for (var i = 0; i < 8; i++)
            {
                Add(Place($"Static{i}", null), trigger: i % 2 == 0, Pick(Limb, Probe, LayerTable.Default, Player));
            }

            for (var i = 0; i < fillers; i++)
            {
                Add(Place($"Filler{i}", null), trigger: false, Player);
            }

            for (var i = 0; i < 10; i++)
            {
                var entity = Place($"Ball{i}", null);
                var body = entity.AddComponent(new Body { Mass = 1f, Drag = 0f });
                Add(entity, trigger: i % 3 == 0, Pick(Limb, Probe, Player, LayerTable.Default));
                body.Velocity = new Vector3(Spread(1f), Spread(1f), Spread(1f));
            }

            for (var i = 0; i < 6; i++)
            {
                var entity = Place($"Mover{i}", null);
                Kinematic.Add(entity.AddComponent(new Body { IsKinematic = true }));
                Add(entity, trigger: i % 2 == 1, Pick(Player, Probe, Limb));
            }

            for (var t = 0; t < 8; t++)
            {
                var root = Place($"Tree{t}", null);
                TreeRoots.Add(root);
                Entity? above = null;
                for (var l = 0; l < 5; l++)
                {
                    // Every other limb hangs from the one before, so some chains are two bones long.
                    var limb = scene.Entity($"Tree{t}Limb{l}", Vector3.Zero, l % 2 == 1 && above is not null ? above : root);
                    limb.Transform.LocalPosition = new Vector3(Spread(0.8f), Spread(0.8f), Spread(0.8f));
                    limb.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
                    var hand = l == 4;
                    Add(limb, trigger: hand || l == 0, hand ? Hand : Pick(Limb, Probe));
                    TreeLimbs.Add(limb);
                    above = limb;
                }
            }
        }

        /// <summary>Moves the kinematic bodies and the trees: roots walk and turn, limbs swing and sometimes stretch further than before.</summary>
        public void Move()
        {
            foreach (var body in Kinematic)
            {
                body.Transform.Position = Clamp(body.Transform.Position + new Vector3(Spread(0.4f), Spread(0.4f), Spread(0.4f)));
            }

            foreach (var root in TreeRoots)
            {
                root.Transform.Position = Clamp(root.Transform.Position + new Vector3(Spread(0.3f), Spread(0.2f), Spread(0.3f)));
                root.Transform.LocalRotation = GameMath.Euler(Spread(20f), Spread(180f), Spread(20f)) * root.Transform.LocalRotation;
            }

            foreach (var limb in TreeLimbs)
            {
                var reach = random.Next(30) == 0 ? 1.6f : 0.8f;
                limb.Transform.LocalPosition = new Vector3(Spread(reach), Spread(reach), Spread(reach));
                limb.Transform.LocalRotation = GameMath.Euler(Spread(180f), Spread(180f), 0f);
            }
        }

        private Entity Place(string name, Entity? parent) =>
            scene.Entity(name, new Vector3(Spread(4f), Spread(2f), Spread(4f)), parent);

        private void Add(Entity entity, bool trigger, int layer)
        {
            entity.Layer = layer;
            entity.AddComponent(new CrowdRecorder { Reports = log });
            Colliders.Add(entity.AddComponent(new SphereCollider { Radius = 0.2f + ((float)random.NextDouble() * 0.6f), IsTrigger = trigger }));
        }

        private int Pick(params int[] layers) => layers[random.Next(layers.Length)];

        private float Spread(float half) => ((float)random.NextDouble() * 2f - 1f) * half;

        private static Vector3 Clamp(Vector3 at) => Vector3.Clamp(at, new Vector3(-4f, -2f, -4f), new Vector3(4f, 2f, 4f));
    }

    /// <summary>Writes every report to the crowd's shared log as "Self Kind Other".</summary>
    internal sealed class CrowdRecorder : Component, ITriggerEnter, ITriggerStay, ITriggerExit
    {
        public List<string> Reports { get; set; } = [];

        public void OnTriggerEnter(Collider other) => Reports.Add($"{Entity.Name} Enter {other.Entity.Name}");

        public void OnTriggerStay(Collider other) => Reports.Add($"{Entity.Name} Stay {other.Entity.Name}");

        public void OnTriggerExit(Collider other) => Reports.Add($"{Entity.Name} Exit {other.Entity.Name}");
    }

    /// <summary>
    /// Before each step, judges the reports of the step before against a brute-force pairing of the spheres where
    /// they lay then, and moves the crowd. Pairs that come within a millimetre of touching are left out on both sides:
    /// there the narrow phase's tolerance, not the search, decides.
    /// </summary>
    internal sealed class BruteForceJudge : Component, IPhysicsStep
    {
        private const float Tolerance = 1e-3f;

        private readonly HashSet<(Collider, Collider)> ambiguous = [];
        private List<(Collider A, Collider B)> previous = [];
        private bool started;

        public Crowd? Crowd { get; set; }

        public List<string> Mismatches { get; } = [];

        public int StepsJudged { get; private set; }

        public int ReportsSeen { get; private set; }

        public int ExitsSeen { get; private set; }

        public void OnPhysicsStep()
        {
            var crowd = Crowd!;
            if (started)
            {
                Judge(crowd);
            }

            started = true;
            crowd.Log.Clear();
            crowd.Move();
        }

        private void Judge(Crowd crowd)
        {
            var physics = World.Get<PhysicsWorld>();
            var now = new List<(Collider A, Collider B)>();
            var triggers = crowd.Colliders.Where(c => c.IsTrigger).OrderBy(c => c.Id);
            foreach (var trigger in triggers)
            {
                // Partners of the simulation by the order they were made, then posed ones (made tree by tree, limb by limb).
                var partners = crowd.Colliders
                    .Where(other => Counts(physics, trigger, other) && Touch(trigger, other))
                    .OrderBy(other => IsPosed(other) ? 1 : 0).ThenBy(other => other.Id);
                foreach (var other in partners)
                {
                    now.Add(trigger.Id < other.Id ? (trigger, other) : (other, trigger));
                }
            }

            var expected = new List<string>();
            var live = previous.ToHashSet();
            foreach (var pair in previous.Where(p => !now.Contains(p)))
            {
                Expect(expected, pair, "Exit");
            }

            foreach (var pair in now)
            {
                Expect(expected, pair, live.Contains(pair) ? "Stay" : "Enter");
            }

            var actual = crowd.Log.Where(line => !IsAmbiguous(crowd, line)).ToList();
            expected.RemoveAll(line => IsAmbiguous(crowd, line));
            if (!actual.SequenceEqual(expected))
            {
                Mismatches.Add($"step {StepsJudged}: expected [{string.Join(", ", expected)}] but got [{string.Join(", ", actual)}]");
            }

            ReportsSeen += actual.Count;
            ExitsSeen += actual.Count(line => line.Contains(" Exit "));
            StepsJudged++;
            previous = now;
        }

        private static void Expect(List<string> expected, (Collider A, Collider B) pair, string kind)
        {
            expected.Add($"{pair.A.Entity.Name} {kind} {pair.B.Entity.Name}");
            expected.Add($"{pair.B.Entity.Name} {kind} {pair.A.Entity.Name}");
        }

        private static bool IsPosed(Collider collider) => collider.AttachedBody is { IsSimulated: false };

        private static bool Counts(PhysicsWorld physics, Collider trigger, Collider other) =>
            other != trigger && !(other.IsTrigger && other.Id < trigger.Id)
            && (trigger.AttachedBody is not null || other.AttachedBody is not null)
            && !physics.Collisions.GetIgnoreLayerCollision(trigger.Layer, other.Layer);

        private bool Touch(SphereCollider a, SphereCollider b)
        {
            var gap = Vector3.Distance(a.Transform.Position, b.Transform.Position) - a.Radius - b.Radius;
            if (MathF.Abs(gap) < Tolerance)
            {
                ambiguous.Add((a, b));
                ambiguous.Add((b, a));
            }

            return gap <= 0f;
        }

        private bool IsAmbiguous(Crowd crowd, string line)
        {
            var words = line.Split(' ');
            var a = crowd.Colliders.First(c => c.Entity.Name == words[0]);
            var b = crowd.Colliders.First(c => c.Entity.Name == words[2]);
            return ambiguous.Contains((a, b));
        }
    }
}
