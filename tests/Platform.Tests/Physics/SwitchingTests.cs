using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>
/// Bodies switched into and out of the simulation, many in one frame and some several times: queries in that frame
/// see each body as its last switch left it, and the steps after it run exactly as if each body had been switched
/// once, in the order of its last switch.
/// </summary>
public sealed class SwitchingTests
{
    private const int LimbLayer = 4;
    private static readonly string[] ChainNames = ["Upper", "Middle", "Lower", "Loose"];

    /// <summary>
    /// A chain of three jointed 0.4 m boxes out of the simulation, hanging from (0, 3, 0) down to (0, 1.8, 0) with a
    /// little lean, and a loose one just below it that the chain falls on, above the ground, with a ball resting on the
    /// ground beside them.
    /// </summary>
    private static (PhysicsScene Scene, Dictionary<string, Body> Limbs, Body Ball) Chain()
    {
        var scene = new PhysicsScene(multiThreaded: false);
        scene.Ground();
        var limbs = new Dictionary<string, Body>();
        Body? above = null;
        for (var i = 0; i < ChainNames.Length; i++)
        {
            var entity = scene.Entity(ChainNames[i], new Vector3(0.05f * i, 2.8f - (0.4f * i), 0.02f * i));
            entity.Layer = LimbLayer;
            entity.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            var body = entity.AddComponent(new Body { IsKinematic = true, IsSimulated = false, Mass = 3f - (0.5f * i) });
            if (above is not null && i < 3)
            {
                entity.AddComponent(new Joint { ConnectedBody = above, Anchor = new Vector3(0f, 0.2f, 0f), Axis = Vector3.UnitY });
            }

            limbs.Add(ChainNames[i], body);
            above = body;
        }

        var ball = scene.DynamicSphere("Ball", new Vector3(0.45f, 0.3f, 0f), 0.3f);
        scene.World.RunFrames(5);
        return (scene, limbs, ball);
    }

    /// <summary>"Upper+" switches the upper limb on (dynamic), "Upper-" off (kinematic, out of the simulation).</summary>
    private static void Switch(Body body, bool on)
    {
        if (on)
        {
            body.IsKinematic = false;
            body.IsSimulated = true;
        }
        else
        {
            body.IsSimulated = false;
            body.IsKinematic = true;
        }
    }

    private static (string Name, bool On) Parse(string step) => (step[..^1], step[^1] == '+');

    /// <summary>Each body's last switch of a sequence, in the order of those last switches.</summary>
    private static IEnumerable<(string Name, bool On)> LastSwitches(string[] steps) =>
        steps.Select((step, index) => (Step: Parse(step), Index: index))
            .GroupBy(s => s.Step.Name)
            .Select(g => g.Last())
            .OrderBy(s => s.Index)
            .Select(s => s.Step);

    private static List<(Vector3 Position, Quaternion Rotation)> Poses(Dictionary<string, Body> limbs, Body ball) =>
        [.. limbs.Values.Append(ball).Select(b => (b.Transform.Position, b.Transform.Rotation))];

    [Theory]
    [InlineData("Upper+ Middle+ Lower+")]
    [InlineData("Upper+ Upper- Upper+ Middle+ Lower+")]
    [InlineData("Lower+ Middle+ Upper+ Lower- Lower+")]
    [InlineData("Upper+ Middle+ Lower+ Middle- Upper- Middle+ Upper+")]
    [InlineData("Upper+ Middle+ Lower+ Upper- Lower-")]
    [InlineData("Middle+ Middle- Middle+ Middle- Lower+")]
    [InlineData("Loose+ Lower+ Middle+ Upper+ Loose- Loose+")]
    [InlineData("Lower+ Loose+ Upper+ Middle+ Lower- Lower+")]
    [InlineData("Upper+ Middle+ Lower+ Loose+ Upper- Middle- Lower- Loose- Loose+ Upper+ Middle+ Lower+")]
    public void AChainSwitchedManyTimesInOneFrame_FallsExactlyAsIfEachLimbWasSwitchedOnceInTheOrderOfItsLastSwitch(string sequence)
    {
        var steps = sequence.Split(' ');
        var (scene, limbs, ball) = Chain();
        var (reference, referenceLimbs, referenceBall) = Chain();
        using (scene)
        using (reference)
        {
            foreach (var (name, on) in steps.Select(Parse))
            {
                var body = limbs[name];
                Switch(body, on);

                // Within the frame, everything asked sees the body as this switch left it.
                Assert.Equal(!on, body.IsSleeping);
                Assert.Equal(limbs.Values.Count(b => b.IsSimulated) + 1, scene.Physics.BodyCount);
                Assert.Equal(limbs.Values.Count(b => !b.IsSimulated), scene.Physics.PosedColliderCount);
                var from = body.Transform.Position - new Vector3(3f, 0f, 0f);
                Assert.True(scene.Physics.Raycast(from, Vector3.UnitX, out var hit, 5f, 1 << LimbLayer));
                Assert.Same(body, hit.Body);
                Assert.Equal(2.8f, hit.Distance, 0.001f);
            }

            foreach (var (name, on) in LastSwitches(steps))
            {
                Switch(referenceLimbs[name], on);
            }

            for (var frame = 0; frame < 120; frame++)
            {
                scene.World.Step(1f / 60f);
                reference.World.Step(1f / 60f);
                Assert.Equal(Poses(referenceLimbs, referenceBall), Poses(limbs, ball));
            }

            Assert.Equal(referenceLimbs.Values.Select(b => b.Velocity), limbs.Values.Select(b => b.Velocity));
        }
    }

    /// <summary>A push given in the frame of the switch, before any step, acts on the body as the switch left it.</summary>
    [Theory]
    [InlineData("impulse")]
    [InlineData("impulse at a point")]
    [InlineData("explosion")]
    [InlineData("velocity")]
    public void ALimbPushedInTheFrameItIsSwitchedOn_IsThrownByThePush(string push)
    {
        var (scene, limbs, _) = Chain();
        using (scene)
        {
            var lower = limbs["Lower"];
            var start = lower.Transform.Position;
            foreach (var body in limbs.Values)
            {
                Switch(body, on: true);
            }

            switch (push)
            {
                case "impulse":
                    lower.AddImpulse(new Vector3(0f, 0f, 30f));
                    break;
                case "impulse at a point":
                    lower.AddImpulse(new Vector3(0f, 0f, 30f), start + new Vector3(0f, 0.1f, 0f));
                    break;
                case "explosion":
                    lower.AddExplosionForce(30f, start - new Vector3(0f, 0f, 0.5f), 5f, 0f, ForceMode.Impulse);
                    break;
                default:
                    lower.Velocity = new Vector3(0f, 0f, 30f);
                    break;
            }

            Assert.True(lower.Velocity.Z > 5f, $"the push left the limb at {lower.Velocity}");
            scene.World.RunFrames(6);
            Assert.True(lower.Transform.Position.Z - start.Z > 0.3f, $"the pushed limb went from {start} to {lower.Transform.Position}");
        }
    }

    /// <summary>
    /// A limb switched on whose hand (a trigger below it) leaves in the same frame, as a falling body's striking hands
    /// do, falls exactly as a limb that never had the hand, and the hand strikes nothing more.
    /// </summary>
    [Fact]
    public void ALimbWhoseHandLeavesInTheFrameItIsSwitchedOn_FallsAsOneThatNeverHadIt()
    {
        var (scene, limbs, ball) = Chain();
        var (reference, referenceLimbs, referenceBall) = Chain();
        using (scene)
        using (reference)
        {
            // Between the lower limb and the middle one, touching the middle one's underside.
            var hand = scene.Entity("Hand", limbs["Lower"].Transform.Position + new Vector3(0f, 0.2f, 0f), limbs["Lower"].Entity);
            hand.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
            var reports = hand.AddComponent<TriggerRecorder>();
            scene.World.RunFrames(3);
            reference.World.RunFrames(3);
            Assert.Contains("Enter Middle", reports.Reports);
            var handAt = hand.Transform.Position;
            reports.Reports.Clear();

            foreach (var name in ChainNames)
            {
                Switch(limbs[name], on: true);
                Switch(referenceLimbs[name], on: true);
            }

            hand.SetActive(false);
            Assert.Equal(["Exit Middle"], Of(reports, "Middle"));
            Assert.DoesNotContain(scene.Physics.RaycastAll(handAt + new Vector3(1f, 0f, 0f), -Vector3.UnitX, 2f, ~0, QueryTriggers.Collide), h => h.Entity == hand);
            for (var frame = 0; frame < 90; frame++)
            {
                scene.World.Step(1f / 60f);
                reference.World.Step(1f / 60f);
                Assert.Equal(Poses(referenceLimbs, referenceBall), Poses(limbs, ball));
            }

            Assert.Equal(["Exit Middle"], Of(reports, "Middle"));
        }
    }

    /// <summary>
    /// A trigger zone round a limb hears of the limb's switches the same whether it was switched once or back and forth
    /// in one frame: the zone reports it leaving at the switch and meeting it again at the next step.
    /// </summary>
    [Theory]
    [InlineData("Middle-")]
    [InlineData("Middle- Middle+ Middle-")]
    [InlineData("Middle- Middle+ Middle- Middle+ Middle-")]
    public void ATriggerZoneHearsTheSameOfOneSwitchAsOfManyInOneFrame(string sequence)
    {
        var (scene, limbs, _) = Chain();
        using (scene)
        {
            scene.Physics.Gravity = Vector3.Zero;
            var middle = limbs["Middle"];
            Switch(middle, on: true);
            var zone = scene.Entity("Zone", middle.Transform.Position);
            zone.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
            var reports = zone.AddComponent<TriggerRecorder>();
            scene.World.RunFrames(3);
            Assert.Equal(["Enter Middle", "Stay Middle"], Of(reports, "Middle"));
            reports.Reports.Clear();

            foreach (var (name, on) in sequence.Split(' ').Select(Parse))
            {
                Switch(limbs[name], on);
            }

            scene.World.RunFrames(3);
            Assert.Equal(["Exit Middle", "Enter Middle", "Stay Middle"], Of(reports, "Middle"));
        }
    }

    /// <summary>The reports about one entity, runs of the same one folded into one.</summary>
    private static List<string> Of(TriggerRecorder reports, string name)
    {
        var about = reports.Reports.Where(r => r.EndsWith($" {name}", StringComparison.Ordinal)).ToList();
        return about.Where((r, i) => i == 0 || about[i - 1] != r).ToList();
    }
}
