using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void ABodyFallingThroughATriggerReportsEnterStayExitOnceEachInOrderToBothSides()
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f));
        zone.IsTrigger = true;
        var zoneReports = zone.Entity.AddComponent<TriggerRecorder>();
        var ball = scene.DynamicSphere("Ball", new Vector3(0f, 8f, 0f), radius: 0.25f);
        var ballReports = ball.Entity.AddComponent<TriggerRecorder>();

        scene.World.RunFor(3f);

        Assert.Equal(["Enter Ball", "Stay Ball", "Exit Ball"], zoneReports.Folded());
        Assert.Equal(["Enter Zone", "Stay Zone", "Exit Zone"], ballReports.Folded());
        Assert.True(zoneReports.Reports.Count(r => r.StartsWith("Stay")) > 3);
        Assert.True(ball.Transform.Position.Y < 3f, "a trigger does not hold the ball up");
    }

    public static TheoryData<string, string> Endings => new()
    {
        { "destroy ball", "Exit Ball" },
        { "disable ball collider", "Exit Ball" },
        { "deactivate zone", "" },
        { "destroy zone", "" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void DisablingOrDestroyingEitherSideReportsTheExitOnce(string ending, string zoneLast)
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var zone = scene.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        zone.IsTrigger = true;
        var zoneReports = zone.Entity.AddComponent<TriggerRecorder>();
        var ball = scene.DynamicSphere("Ball", Vector3.Zero);
        var ballReports = ball.Entity.AddComponent<TriggerRecorder>();
        scene.World.RunFor(0.1f);
        Assert.Equal(1, scene.Physics.TriggerPairCount);

        Action end = ending switch
        {
            "destroy ball" => () => scene.World.Destroy(ball.Entity),
            "disable ball collider" => () => ball.Entity.GetComponent<SphereCollider>()!.Enabled = false,
            "deactivate zone" => () => zone.Entity.SetActive(false),
            _ => () => scene.World.Destroy(zone.Entity),
        };
        end();
        scene.World.RunFor(0.2f);

        Assert.Equal(0, scene.Physics.TriggerPairCount);
        var survivor = ending.EndsWith("zone") ? ballReports : zoneReports;
        var otherName = ending.EndsWith("zone") ? "Zone" : "Ball";
        Assert.Equal(["Enter " + otherName, "Stay " + otherName, "Exit " + otherName], survivor.Folded());
        Assert.Equal(1, survivor.Reports.Count(r => r.StartsWith("Exit")));
        if (zoneLast.Length > 0)
        {
            Assert.Equal(zoneLast, zoneReports.Reports[^1]);
        }

        Assert.False(scene.World.Log.HasFaults);
    }

    [Fact]
    public void AKinematicBodyEnteringAStaticTriggerIsReported()
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", new Vector3(3f, 0f, 0f), new Vector3(2f, 2f, 2f));
        zone.IsTrigger = true;
        var zoneReports = zone.Entity.AddComponent<TriggerRecorder>();
        var mover = scene.Entity("Mover", Vector3.Zero);
        mover.AddComponent<SphereCollider>().Radius = 0.3f;
        mover.AddComponent<Body>().IsKinematic = true;
        mover.AddComponent<SlideAlongX>().MetresPerSecond = 3f;

        scene.World.RunFor(3f);

        Assert.Equal(["Enter Mover", "Stay Mover", "Exit Mover"], zoneReports.Folded());
    }

    [Fact]
    public void TriggersOnLayersThatDoNotCollideStaySilent()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        scene.Physics.IgnoreLayerCollision(8, 9);
        var zone = scene.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), layer: 8);
        zone.IsTrigger = true;
        var zoneReports = zone.Entity.AddComponent<TriggerRecorder>();
        var ball = scene.DynamicSphere("Ball", Vector3.Zero);
        ball.Entity.Layer = 9;

        scene.World.RunFor(0.2f);

        Assert.Empty(zoneReports.Reports);
    }

    /// <summary>
    /// Three balls lie in a zone. Taking out the first one's collider reports its exit, whose callback takes out the
    /// second, whose exit takes out the third: each exit comes once, in that order, and nothing fails. Then two more
    /// enter in one step and the first one's enter takes out the other's collider before that one's enter went out:
    /// that pair ends unheard by either side.
    /// </summary>
    [Fact]
    public void CollidersTakenOutInsideCallbacksEndTheirPairsOnce_AndAnEnterNotYetToldStaysUntold()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var zone = scene.StaticBox("Zone", Vector3.Zero, new Vector3(6f, 4f, 4f));
        zone.IsTrigger = true;
        var zoneReports = zone.Entity.AddComponent<TriggerRecorder>();
        var balls = new[] { "A", "B", "C", "D", "E" }.Select((name, i) => scene.DynamicSphere(name, new Vector3(i - 2f, 0f, i < 3 ? 0f : 10f), 0.2f)).ToList();
        Collider ColliderOf(int ball) => balls[ball].Entity.GetComponent<SphereCollider>()!;
        balls[0].Entity.AddComponent(new DisableOnReport { Report = "Exit", Target = ColliderOf(1) });
        balls[1].Entity.AddComponent(new DisableOnReport { Report = "Exit", Target = ColliderOf(2) });
        balls[3].Entity.AddComponent(new DisableOnReport { Report = "Enter", Target = ColliderOf(4) });
        var untold = balls[4].Entity.AddComponent<TriggerRecorder>();
        scene.World.RunFor(0.1f);
        Assert.Equal(3, scene.Physics.TriggerPairCount);
        zoneReports.Reports.Clear();

        ColliderOf(0).Enabled = false;

        Assert.Equal(["Exit A", "Exit B", "Exit C"], zoneReports.Reports);
        Assert.Equal(0, scene.Physics.TriggerPairCount);

        balls[3].Transform.Position = new Vector3(0f, 0f, 0f);
        balls[4].Transform.Position = new Vector3(1f, 0f, 0f);
        scene.World.RunFor(0.1f);

        Assert.Equal(["Exit A", "Exit B", "Exit C", "Enter D", "Stay D"], zoneReports.Folded());
        Assert.Empty(untold.Reports);
        Assert.Equal(1, scene.Physics.TriggerPairCount);
        Assert.False(scene.World.Log.HasFaults);
    }

    /// <summary>
    /// A collider that goes onto a layer the zone meets is found from then on, and loses the zone as it leaves the
    /// layer, on a ball of the simulation and on a posed limb alike. The fillers, solid spheres on the zone's layer,
    /// make the zone search the broad phase instead of looking at the few colliders on its layers one by one; a posed
    /// bystander far off keeps the zone's layers among the posed ones throughout.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 40)]
    [InlineData(true, 0)]
    [InlineData(true, 40)]
    public void ACollidersLayerChangeStartsAndEndsItsPairs(bool posed, int fillers)
    {
        const int Zone = 8;
        const int Seen = 9;
        const int Unseen = 10;
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        scene.Physics.Collisions.SetCollisionMask(Zone, 1 << Seen);
        var zone = scene.Entity("Zone", Vector3.Zero);
        zone.Layer = Zone;
        zone.AddComponent(new Body { IsKinematic = true });
        zone.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        var reports = zone.AddComponent<TriggerRecorder>();
        AddFillers(scene, fillers, Seen);
        var bystander = scene.Entity("Bystander", new Vector3(30f, 0f, 0f));
        bystander.Layer = Seen;
        bystander.AddComponent(new Body { IsSimulated = false });
        bystander.AddComponent(new SphereCollider { Radius = 0.2f });
        var visitor = scene.Entity("Visitor", new Vector3(0.5f, 0f, 0f));
        visitor.Layer = Unseen;
        visitor.AddComponent(new Body { IsKinematic = !posed, IsSimulated = !posed });
        visitor.AddComponent(new SphereCollider { Radius = 0.2f });

        scene.World.RunFor(0.1f);
        Assert.Empty(reports.Reports);
        visitor.Layer = Seen;
        scene.World.RunFor(0.1f);
        Assert.Equal(["Enter Visitor", "Stay Visitor"], reports.Folded());
        visitor.Layer = Unseen;
        scene.World.RunFor(0.1f);

        Assert.Equal(["Enter Visitor", "Stay Visitor", "Exit Visitor"], reports.Folded());
        Assert.Equal(0, scene.Physics.TriggerPairCount);
    }

    /// <summary>
    /// Bodies that fell asleep and froze inside a zone stay in it, reported every step, and a sleeping body moved into
    /// another zone by game code is met there on the next step, whichever way the zones search.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void FrozenBodiesStayInTheirZone_AndASleeperMovedIntoAnotherIsMetThere(int fillers)
    {
        const int Zone = 8;
        const int Pieces = 9;
        using var scene = new PhysicsScene();
        scene.Physics.Collisions.SetCollisionMask(Zone, 1 << Pieces);
        scene.Ground();
        var first = scene.StaticBox("First zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), Zone);
        first.IsTrigger = true;
        var firstReports = first.Entity.AddComponent<TriggerRecorder>();
        var second = scene.StaticBox("Second zone", new Vector3(10f, 1f, 0f), new Vector3(2f, 2f, 2f), Zone);
        second.IsTrigger = true;
        var secondReports = second.Entity.AddComponent<TriggerRecorder>();
        AddFillers(scene, fillers, Pieces);
        var pieces = Enumerable.Range(0, 3).Select(i =>
        {
            var piece = scene.DynamicBox($"Piece{i}", new Vector3(i - 1f, 0.3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            piece.Entity.Layer = Pieces;
            piece.FreezesAsleep = true;
            piece.StillDistance = 0.05f;
            return piece;
        }).ToList();

        scene.World.RunFor(2f, 0.02f);
        Assert.All(pieces, piece => Assert.True(piece.IsFrozen, $"{piece.Entity.Name} is not frozen"));
        firstReports.Reports.Clear();
        scene.World.RunFor(0.2f, 0.02f);
        Assert.Equal(["Stay Piece0", "Stay Piece1", "Stay Piece2"], firstReports.Reports.Distinct().Order());
        Assert.Equal(30, firstReports.Reports.Count);

        var sleeper = scene.DynamicBox("Sleeper", new Vector3(5f, 0.3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        sleeper.Entity.Layer = Pieces;
        scene.World.RunFor(2f, 0.02f);
        Assert.True(sleeper.IsSleeping);
        sleeper.Transform.Position = new Vector3(10f, 0.3f, 0f);
        scene.World.Step(0.02f);

        Assert.Equal(["Enter Sleeper"], secondReports.Reports);
    }

    /// <summary>Solid spheres on a layer, far off to one side: they make that layer hold many shapes.</summary>
    private static void AddFillers(PhysicsScene scene, int count, int layer)
    {
        for (var i = 0; i < count; i++)
        {
            var filler = scene.Entity($"Filler{i}", new Vector3(-50f - (i * 2f), 0f, 0f));
            filler.Layer = layer;
            filler.AddComponent(new SphereCollider { Radius = 0.5f });
        }
    }

    /// <summary>Disables a collider when its entity gets the named report.</summary>
    private sealed class DisableOnReport : Component, ITriggerEnter, ITriggerExit
    {
        public string Report { get; set; } = "Enter";

        public Collider? Target { get; set; }

        public void OnTriggerEnter(Collider other) => DisableIf("Enter");

        public void OnTriggerExit(Collider other) => DisableIf("Exit");

        private void DisableIf(string report)
        {
            if (report == Report && Target is not null)
            {
                Target.Enabled = false;
            }
        }
    }
}
