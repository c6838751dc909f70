using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>Bodies left out of the simulation: hit where their entities are, touching nothing, and back in on request.</summary>
public sealed class PosedBodyTests
{
    private const int LimbLayer = 4;

    /// <summary>A kinematic body out of the simulation at (0, 1, 5) with a 1 m box on its own entity.</summary>
    private static Body Limb(PhysicsScene scene, string name = "Limb", Vector3? at = null)
    {
        var entity = scene.Entity(name, at ?? new Vector3(0f, 1f, 5f));
        entity.Layer = LimbLayer;
        entity.AddComponent<BoxCollider>().Size = Vector3.One;
        return entity.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
    }

    [Fact]
    public void ARayFindsAPosedColliderWhereItsEntityIsAtTheMomentOfTheQuery()
    {
        using var scene = new PhysicsScene();
        var limb = Limb(scene);
        var ray = new Vector3(0f, 1f, 0f);

        Assert.True(scene.Physics.Raycast(ray, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(4.5f, hit.Distance, 0.001f);
        Assert.Same(limb, hit.Body);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Comparer(0.001f));

        // Moved by hand and never stepped: the next query already sees it at its new place.
        limb.Transform.Position = new Vector3(3f, 1f, 8f);
        Assert.False(scene.Physics.Raycast(ray, Vector3.UnitZ, 100f));
        Assert.True(scene.Physics.Raycast(new Vector3(3f, 1f, 0f), Vector3.UnitZ, out hit, 100f));
        Assert.Equal(7.5f, hit.Distance, 0.001f);
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(1, scene.Physics.PosedColliderCount);
    }

    [Fact]
    public void APosedShapeTakesItsCentreRotationAndScaleFromTheEntity()
    {
        using var scene = new PhysicsScene();
        var limb = Limb(scene);
        var child = scene.Entity("Forearm", Vector3.Zero, limb.Entity);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        child.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 0f, 3f);

        // The centre (0, 0, 3) scaled by 2 and turned a quarter about Y lands 6 m along +X of the limb, at (6, 1, 5);
        // the capsule, 4 m tall once scaled, reaches up to y = 3.
        Assert.True(scene.Physics.Raycast(new Vector3(6f, 10f, 5f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(7f, hit.Distance, 0.01f);
        Assert.Same(limb, capsule.AttachedBody);
    }

    [Fact]
    public void SphereQueriesAndRaycastAllSeePosedCollidersWithinTheMask()
    {
        using var scene = new PhysicsScene();
        var limb = Limb(scene);
        scene.StaticBox("Wall", new Vector3(0f, 1f, 9f), Vector3.One);

        Assert.Equal(["Limb", "Wall"], scene.Physics.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f).Select(h => h.Entity.Name));
        Assert.Equal(["Limb"], scene.Physics.OverlapSphere(new Vector3(0f, 1f, 6f), 0.6f).Select(c => c.Entity.Name));
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(0f, 1f, 6f), 0.4f));
        Assert.False(scene.Physics.CheckSphere(new Vector3(0f, 1f, 6f), 0.6f, ~(1 << LimbLayer)));
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, 100f, ~(1 << LimbLayer)));
        Assert.Equal("Wall", hit.Entity.Name);

        limb.Entity.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(["Wall"], scene.Physics.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f).Select(h => h.Entity.Name));
        Assert.Equal(0, scene.Physics.PosedColliderCount);
    }

    /// <summary>Queries skip posed colliders by layer as a whole; a limb that changes layer is seen on its new one at once.</summary>
    [Fact]
    public void APosedLimbThatChangesLayerIsQueriedOnItsNewLayerAtOnce()
    {
        using var scene = new PhysicsScene();
        var limb = Limb(scene, at: new Vector3(0f, 1f, 6f));
        const int OtherLayer = 6;
        var onOther = 1 << OtherLayer;
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(0f, 1f, 6f), 0.6f, onOther));
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, 100f, onOther));

        limb.Entity.Layer = OtherLayer;

        Assert.Equal(["Limb"], scene.Physics.OverlapSphere(new Vector3(0f, 1f, 6f), 0.6f, onOther).Select(c => c.Entity.Name));
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, 100f, onOther));
        Assert.Equal("Limb", hit.Entity.Name);
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(0f, 1f, 6f), 0.6f, 1 << LimbLayer));
    }

    [Fact]
    public void APosedLimbWalkedThroughATriggerReportsEnterStayAndExitToBothSides()
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        zone.IsTrigger = true;
        var zoneReports = zone.Entity.AddComponent<TriggerRecorder>();
        var limb = Limb(scene, at: new Vector3(-4f, 1f, 0f));
        var limbReports = limb.Entity.AddComponent<TriggerRecorder>();

        for (var x = -4f; x <= 4f; x += 0.05f)
        {
            limb.Transform.Position = new Vector3(x, 1f, 0f);
            scene.World.Step(1f / 60f);
        }

        Assert.Equal(["Enter Limb", "Stay Limb", "Exit Limb"], zoneReports.Folded());
        Assert.Equal(["Enter Zone", "Stay Zone", "Exit Zone"], limbReports.Folded());
    }

    /// <summary>
    /// A trigger among a scattered crowd of posed limbs meets exactly the limbs a sphere query (which looks at every
    /// posed collider) finds in its place, step after step as the crowd moves.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ATriggerInACrowdOfPosedLimbsMeetsTheLimbsASphereQueryFinds(int seed)
    {
        using var scene = new PhysicsScene();
        var random = new Random(seed);
        var zone = scene.Entity("Zone", new Vector3(0f, 1f, 0f));
        zone.AddComponent(new SphereCollider { Radius = 2.5f, IsTrigger = true });
        var reports = zone.AddComponent<TriggerRecorder>();
        var limbs = Enumerable.Range(0, 150).Select(i => Limb(scene, $"Limb{i}", Vector3.Zero)).ToList();
        for (var step = 0; step < 5; step++)
        {
            foreach (var limb in limbs)
            {
                limb.Transform.SetPositionAndRotation(
                    new Vector3(Spread(random, 7f), 1f + Spread(random, 1f), Spread(random, 7f)),
                    GameMath.Euler(Spread(random, 180f), Spread(random, 180f), 0f));
            }

            reports.Reports.Clear();
            scene.World.Step(scene.World.Time.FixedDeltaTime);

            var met = reports.Reports.Where(r => !r.StartsWith("Exit", StringComparison.Ordinal)).Select(r => r.Split(' ')[1]).Order();
            var found = scene.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 2.5f, 1 << LimbLayer).Select(c => c.Entity.Name).Order();
            Assert.Equal(found, met);
        }
    }

    [Fact]
    public void APosedTriggerMeetsSimulatedAndPosedColliders_AndLeavesWithItsCollider()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var fist = Limb(scene, "Fist", new Vector3(0f, 1f, 0f));
        fist.Entity.GetComponent<BoxCollider>()!.IsTrigger = true;
        var reports = fist.Entity.AddComponent<TriggerRecorder>();
        scene.DynamicSphere("Ball", new Vector3(0.6f, 1f, 0f), 0.25f);
        Limb(scene, "Other limb", new Vector3(-0.8f, 1f, 0f));
        Limb(scene, "Far limb", new Vector3(-5f, 1f, 0f));

        scene.World.RunFor(0.1f);
        Assert.Equal(2, scene.Physics.TriggerPairCount);
        Assert.Contains("Enter Ball", reports.Reports);
        Assert.Contains("Enter Other limb", reports.Reports);
        Assert.DoesNotContain("Enter Far limb", reports.Reports);

        fist.Entity.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(0, scene.Physics.TriggerPairCount);
        Assert.Contains("Exit Ball", reports.Reports);
    }

    /// <summary>
    /// A hand's trigger at the end of a swinging arm, on a layer that meets only players: it strikes a player's body
    /// when the hand is on it and only then, though it searches no limbs and is posed only when a player is near.
    /// </summary>
    [Fact]
    public void AHandTriggerThatMeetsOnlyPlayersStrikesWhenTheSwingingHandIsOnOne()
    {
        const int Hand = 9;
        const int Player = 10;
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        scene.Physics.Collisions.SetCollisionMask(Hand, 1 << Player);
        scene.Physics.Collisions.SetCollisionMask(Player, (1 << Hand) | (1 << LimbLayer));
        var body = Limb(scene, "Body", Vector3.Zero);
        var shoulder = scene.Entity("Shoulder", new Vector3(0f, 1.5f, 0f), body.Entity);
        var hand = scene.Entity("Hand", new Vector3(0.7f, 1.5f, 0f), shoulder);
        hand.Layer = Hand;
        hand.AddComponent(new SphereCollider { Radius = 0.15f, IsTrigger = true });
        var reports = hand.AddComponent<TriggerRecorder>();
        var player = scene.DynamicSphere("Player", new Vector3(0f, 1.5f, 0.7f), 0.2f);
        player.Entity.Layer = Player;
        player.IsKinematic = true;

        var struck = new List<bool>();
        for (var step = 0; step < 40; step++)
        {
            // A quarter turn of the shoulder in ten steps: the hand sweeps from beside the body onto the player and away.
            shoulder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -step * MathF.PI / 20f);
            reports.Reports.Clear();
            scene.World.Step(scene.World.Time.FixedDeltaTime);
            var onPlayer = Vector3.Distance(hand.Transform.Position, player.Entity.Transform.Position) < 0.35f;
            Assert.Equal(onPlayer, reports.Reports.Any(r => r is "Enter Player" or "Stay Player"));
            struck.Add(onPlayer);
        }

        Assert.Contains(true, struck);
        Assert.Contains(false, struck);
    }

    /// <summary>
    /// The same hand on a tall animated character, whose centre is its hips' rest place high above its feet: a player
    /// put on the hand is struck there, though far from the character's root, and loses the strike when moved off.
    /// The clip holds one pose, so where the hand is after a step is where the step's search met it.
    /// </summary>
    [Fact]
    public void AnAnimatedCharactersHandTriggerStrikesAPlayerHighAboveItsFeet()
    {
        const int Hand = 9;
        const int Player = 10;
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        scene.Physics.Collisions.SetCollisionMask(Hand, 1 << Player);
        var root = scene.Entity("Giant", Vector3.Zero);
        root.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
        // Made at the root and then placed from the hand up, so that no bone ever had a longer offset than its own.
        var hips = scene.Entity("Hips", Vector3.Zero, root);
        var arm = scene.Entity("Arm", Vector3.Zero, hips);
        var hand = scene.Entity("Hand", Vector3.Zero, arm);
        hand.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        arm.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0f);
        hips.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        hand.Layer = Hand;
        hand.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
        hand.AddComponent(new SphereCollider { Radius = 0.15f, IsTrigger = true });
        var reports = hand.AddComponent<TriggerRecorder>();
        var clip = new AnimationClip("Hold", 1f);
        clip.Move("Hips", (0f, new Vector3(0f, 2.8f, 0.3f)), (1f, new Vector3(0f, 2.8f, 0.3f)));
        clip.Rotate("Arm", (0f, GameMath.Euler(0f, 0f, 40f)), (1f, GameMath.Euler(0f, 0f, 40f)));
        var setup = new AnimationSetup("Giant");
        setup.AddLayer(new AnimationLayerSetup("Base") { States = [new AnimationState("Hold", new ClipMotion(clip)) { Loop = true }] });
        root.AddComponent<AnimationController>().Setup = setup;
        var player = scene.DynamicSphere("Player", new Vector3(5f, 0f, 0f), 0.2f);
        player.Entity.Layer = Player;
        player.IsKinematic = true;
        scene.World.RunFor(0.1f);
        Assert.Empty(reports.Reports);

        var onHand = hand.Transform.Position;
        Assert.True(onHand.Y > 3f, $"the hand is at {onHand}, not high above the feet");
        player.Transform.Position = onHand;
        scene.World.RunFor(0.1f);
        Assert.Equal(["Enter Player", "Stay Player"], reports.Folded());
        player.Transform.Position = onHand + new Vector3(1f, 0f, 0f);
        scene.World.RunFor(0.1f);

        Assert.Equal(["Enter Player", "Stay Player", "Exit Player"], reports.Folded());
    }

    private static float Spread(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;

    [Fact]
    public void APosedBodyMakesNoContacts()
    {
        using var scene = new PhysicsScene();
        Limb(scene, at: new Vector3(0f, 1f, 0f));
        var ball = scene.DynamicSphere("Ball", new Vector3(0f, 3f, 0f), 0.25f);

        scene.World.RunFrames(60);

        Assert.True(ball.Transform.Position.Y < 0f, $"The ball should have fallen through the posed box, it is at {ball.Transform.Position}.");
    }

    [Fact]
    public void BackInTheSimulationAJointedPairFallsFromWhereItsEntitiesAreAndStaysJoined()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var upper = Limb(scene, "Upper", new Vector3(0f, 3f, 0f));
        var lower = Limb(scene, "Lower", new Vector3(0f, 2f, 0f));
        lower.Entity.AddComponent(new Joint { ConnectedBody = upper, Anchor = new Vector3(0f, 0.5f, 0f), Axis = Vector3.UnitY });
        scene.World.RunFrames(10);
        upper.Transform.Position = new Vector3(5f, 3f, 0f);
        lower.Transform.Position = new Vector3(5f, 2f, 0f);

        foreach (var limb in new[] { upper, lower })
        {
            limb.IsKinematic = false;
            limb.IsSimulated = true;
        }

        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.PosedColliderCount);
        scene.World.RunFrames(180);

        Assert.Equal(5f, lower.Transform.Position.X, 0.5f);
        Assert.InRange(Vector3.Distance(upper.Transform.Position, lower.Transform.Position), 0.9f, 1.1f);
        Assert.InRange(MathF.Min(upper.Transform.Position.Y, lower.Transform.Position.Y), 0.3f, 0.8f);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
