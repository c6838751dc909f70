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
}
