/*
 * Runs small physics scenes and checks how bodies fall, collide, take forces, change between
 * kinematic and dynamic, sleep, and gather the colliders of child entities. Each test builds its
 * own PhysicsScene, adds bodies, advances the world with Step or RunFor, and reads the result from
 * the entity's Transform, the body or a query. Poses pass between entity and simulation during
 * steps, so a test that moves an entity steps the world before it reads the body. Tests that
 * expect exact velocities turn gravity off first.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void FallingBodiesComeToRestOnTheGroundAndSleep()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var sphere = scene.DynamicSphere("Ball", new Vector3(0f, 3f, 0f));
        var box = scene.DynamicBox("Crate", new Vector3(3f, 2f, 0f), new Vector3(1f, 1f, 1f), mass: 20f);

        // The first second only shows that the entity follows its falling body. The five that
        // follow give both bodies time to settle and fall asleep.
        scene.World.RunFor(1f);
        Assert.True(sphere.Transform.Position.Y < 2f, "the ball falls and its entity follows");
        scene.World.RunFor(5f);

        Assert.Equal(0.5f, sphere.Transform.Position.Y, 0.03f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        Assert.True(sphere.IsSleeping);
        Assert.True(box.IsSleeping);
        Assert.False(scene.World.Log.HasFaults);
    }

    /// <summary>
    /// "no group" leaves both groups null, and two nulls must not count as a shared group, so the
    /// boxes collide as they do with two different names. The lower box is 1 m high, so the upper
    /// cube rests on it at 1 + 0.5 = 1.5.
    /// </summary>
    [Theory]
    [InlineData("one group", true)]
    [InlineData("two groups", false)]
    [InlineData("no group", false)]
    public void ABodyFallsThroughAnotherOfItsContactGroup_AndLandsOnAnyOther(string groups, bool passesThrough)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var below = scene.DynamicBox("Below", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), mass: 5f);
        var above = scene.DynamicBox("Above", new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 1f));
        (below.ContactGroup, above.ContactGroup) = groups switch
        {
            "one group" => ("corpse", (object?)"corpse"),
            "two groups" => ("corpse", "other corpse"),
            _ => (null, null),
        };

        scene.World.RunFor(2f);

        // Through the lower box it lands on the ground beside it (its centre half a metre up), or on top of it.
        Assert.Equal(passesThrough ? 0.5f : 1.5f, above.Transform.Position.Y, 0.05f);
        // Sharing a group lets the two boxes through each other only; the ground still holds the
        // lower one.
        Assert.Equal(0.5f, below.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// The expected height is used in two ways: facing up it is where the ball's centre rests,
    /// facing down it is a bound the ball must have fallen below.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, -1f)]
    public void AMeshCollidesOnTheSideItsCornersTurnCounterClockwiseTowards(bool facingUp, float expectedAbove)
    {
        using var scene = new PhysicsScene();
        Vector3[] corners = [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)];

        // Seen from above, 0-3-2 and 0-2-1 run counter-clockwise.
        int[] up = [0, 3, 2, 0, 2, 1];
        // Reversing the whole list gives 1-2-0 and 2-3-0, the same two triangles turned the other
        // way. There is no other ground in the scene, so nothing else can catch the ball.
        scene.Entity("Level", Vector3.Zero).AddComponent<MeshCollider>().SetMesh(corners, facingUp ? up : [.. up.Reverse()]);
        var ball = scene.DynamicSphere("Ball", new Vector3(2f, 2f, -4f));

        scene.World.RunFor(3f);

        if (facingUp)
        {
            Assert.Equal(expectedAbove, ball.Transform.Position.Y, 0.05f);
        }
        else
        {
            Assert.True(ball.Transform.Position.Y < expectedAbove, $"fell through, at {ball.Transform.Position.Y}");
        }
    }

    [Fact]
    public void AKinematicBodyFollowsItsEntityAndPushesADynamicOne()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pusherEntity = scene.Entity("Pusher", new Vector3(-2f, 0.5f, 0f));
        pusherEntity.AddComponent<BoxCollider>();
        pusherEntity.AddComponent<Body>().IsKinematic = true;
        pusherEntity.AddComponent<SlideAlongX>().MetresPerSecond = 2f;
        var crate = scene.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 5f);

        // At 2 m/s for 2 s the pusher goes from x −2 to about 2, past the place where the crate
        // stood, so the crate can only be ahead of it if it was pushed.
        scene.World.RunFor(2f);

        Assert.True(pusherEntity.Transform.Position.X > 1.5f);
        Assert.True(crate.Transform.Position.X > pusherEntity.Transform.Position.X + 0.9f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void AKinematicBodySwitchedToDynamicFallsFromWhereItsEntityWas()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var limb = scene.DynamicBox("Limb", new Vector3(0f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        limb.IsKinematic = true;
        scene.World.RunFor(0.5f);
        Assert.Equal(3f, limb.Transform.Position.Y, 0.001f);

        limb.Transform.Position = new Vector3(2f, 4f, 0f);
        // The kinematic body takes the new pose from its entity during a step, and has come to
        // stand there before it is let go.
        scene.World.RunFor(0.1f);
        Assert.Equal(new Vector3(2f, 4f, 0f), limb.Position, new Vector3Comparer(0.001f));

        limb.IsKinematic = false;
        scene.World.RunFor(2f);
        // The height on landing would be the same from anywhere, so it is x 2 that shows where the
        // fall began. The cube then rests at half its 0.3 m edge, 0.15.
        Assert.Equal(2f, limb.Transform.Position.X, 0.05f);
        Assert.Equal(0.15f, limb.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void AKinematicBodyStillOnTheGroundStaysOnItWhenItTurnsDynamic()
    {
        // Made kinematic, the crate never paired with the ground: kinematic against static makes no contact.
        using var scene = new PhysicsScene();
        scene.Ground();
        // With its centre at 0.49 the 1 m cube starts 1 cm deep in the ground, so it already
        // overlaps the ground when it turns dynamic.
        var crate = scene.Entity("Crate", new Vector3(0f, 0.49f, 0f));
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var box = crate.AddComponent(new Body { IsKinematic = true });
        for (var frame = 0; frame < 30; frame++)
        {
            // Thirty moves of 1 cm carry it 0.3 m sideways and leave its height at 0.49.
            box.Transform.Position += new Vector3(0.01f, 0f, 0f);
            scene.World.Step(1f / 60f);
        }

        box.IsKinematic = false;
        // The lowest height over the run is kept, because the height at the end would not show a
        // crate that sank and was pushed out again.
        var lowest = float.MaxValue;
        for (var frame = 0; frame < 120; frame++)
        {
            scene.World.Step(1f / 60f);
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }

        Assert.True(lowest > 0.47f, $"The crate sank to {lowest} before the ground held it.");
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void MovingADynamicBodysEntityTeleportsTheBody()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.DynamicSphere("Ball", new Vector3(0f, 0.5f, 0f));
        scene.World.RunFor(0.5f);

        ball.Transform.Position = new Vector3(10f, 4f, 0f);
        scene.World.RunFor(0.1f);

        Assert.Equal(10f, ball.Position.X, 0.01f);
        // The range leaves room for a tenth of a second of falling. A height near 0.5 would mean
        // that the body's old pose had overwritten the move.
        Assert.InRange(ball.Position.Y, 3f, 4f);
    }

    [Fact]
    public void ExplosionsFallOffLinearlyWithDistanceAndStopAtTheRadius()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        float[] distances = [1f, 3f, 5f];
        var bodies = distances.Select(d => scene.DynamicSphere($"B{d}", new Vector3(d, 0f, 0f), radius: 0.2f, mass: 2f)).ToArray();
        scene.World.Step(1f / 60f);

        foreach (var body in bodies)
        {
            body.AddExplosionForce(40f, Vector3.Zero, 4f, 0f, ForceMode.Impulse);
        }

        // Impulse 40 × (1 − d / 4) on 2 kg, pointing away from the centre.
        Assert.Equal(15f, bodies[0].Velocity.X, 0.01f);
        // At 3 m a quarter of the impulse is left: 10 N·s on 2 kg give 5 m/s.
        Assert.Equal(5f, bodies[1].Velocity.X, 0.01f);
        // At 5 m the formula would turn negative, 40 × (1 − 5 / 4) = −10, and pull the body in.
        // Beyond the radius nothing may be applied, and without gravity the velocity stays exactly
        // zero.
        Assert.Equal(Vector3.Zero, bodies[2].Velocity);
    }

    [Fact]
    public void AnUpwardsModifierLiftsWhatAnExplosionThrows()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.DynamicSphere("B", new Vector3(2f, 0f, 0f), radius: 0.2f);
        scene.World.Step(1f / 60f);

        // A radius of 0 means no falloff here: the body 2 m away gets the full 10 m/s. The
        // modifier of 2 acts like a centre 2 m lower, at (0, −2, 0), from where the body lies
        // equally far along X and Y, so each gets about 7.07.
        body.AddExplosionForce(10f, Vector3.Zero, 0f, 2f, ForceMode.VelocityChange);

        Assert.Equal(10f, body.Velocity.Length(), 0.01f);
        Assert.Equal(body.Velocity.X, body.Velocity.Y, 0.01f);
    }

    /// <summary>
    /// For 2 kg and a step of 0.02 s: Force gives 10 / 2 × 0.02 = 0.1, Acceleration leaves out the
    /// mass, 10 × 0.02 = 0.2, Impulse leaves out the time, 10 / 2 = 5, and VelocityChange leaves
    /// out both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void ForceModesChangeVelocityByTheirOwnRule(ForceMode mode, float amount, float expectedVelocity)
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.DynamicSphere("B", Vector3.Zero, mass: 2f);
        body.AngularDrag = 0f;
        scene.World.Step(1f / 60f);

        body.AddForce(new Vector3(amount, 0f, 0f), mode);
        // One step of 0.02 s. The values expected for Force and Acceleration depend on that
        // length.
        scene.World.RunFor(0.02f, 0.02f);

        Assert.Equal(expectedVelocity, body.Velocity.X, 0.001f);
    }

    // An impulse of 5 N·s half a metre off the centre of a 1 kg cube (inertia 1/6) spins it at 15 rad/s.
    [Theory]
    [InlineData(7f, 7f)]
    [InlineData(float.PositiveInfinity, 15f)]
    public void ABlowSpinsABody_NoFasterThanItsMaximumAngularVelocity(float limit, float spin)
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var cube = scene.DynamicBox("Limb", Vector3.Zero, Vector3.One);
        cube.AngularDrag = 0f;
        cube.MaxAngularVelocity = limit;
        scene.World.Step(0.02f);

        // The arm of 0.5 m along Y crossed with 5 N·s along X gives −2.5 about Z, and −2.5 / (1/6)
        // = −15 rad/s, hence the axis −Z below.
        cube.AddImpulse(new Vector3(5f, 0f, 0f), cube.Position + new Vector3(0f, 0.5f, 0f));
        scene.World.RunFor(0.2f, 0.02f);

        Assert.Equal(spin, cube.AngularVelocity.Length(), 0.05f);
        Assert.Equal(-Vector3.UnitZ, Vector3.Normalize(cube.AngularVelocity), new Vector3Comparer(0.01f));
        // In 0.2 s the cube turns 1.4 rad (80°) at the limit and 3 rad (172°) without one. Both
        // stay under 180°, beyond which the angle between two rotations would no longer equal the
        // angle turned.
        Assert.Equal(spin * 0.2f * GameMath.Rad2Deg, GameMath.Angle(Quaternion.Identity, cube.Rotation), 2f);
        // The limit cuts the spin only: 5 N·s on 1 kg still give the full 5 m/s.
        Assert.Equal(5f, cube.Velocity.X, 0.01f);
    }

    // A cube asleep, out of the simulation or animated is set spinning at 15 rad/s about -Z between two steps: in the step
    // that wakes it, it turns no faster than its limit of 7 rad/s, although the simulation counts it awake only then.
    [Theory]
    [InlineData("pushed while asleep")]
    [InlineData("spin set while asleep")]
    [InlineData("spin set out of the simulation")]
    [InlineData("let go while animated")]
    public void ABodySetSpinningBetweenSteps_TurnsNoFasterThanItsLimitInItsFirstStep(string how)
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var cube = scene.DynamicBox("Limb", Vector3.Zero, Vector3.One);
        cube.AngularDrag = 0f;
        cube.MaxAngularVelocity = 7f;
        cube.IsKinematic = how == "let go while animated";
        cube.IsSimulated = how != "spin set out of the simulation";
        scene.World.Step(0.02f);
        cube.Sleep();
        scene.World.Step(0.02f);
        // Only the kinematic cube is let off, so the one out of the simulation has to report
        // itself asleep as well.
        Assert.True(cube.IsSleeping || cube.IsKinematic, "an animated body is not put to rest");

        switch (how)
        {
            case "pushed while asleep":
                cube.AddImpulse(new Vector3(5f, 0f, 0f), cube.Position + new Vector3(0f, 0.5f, 0f));
                break;
            case "let go while animated":
                // A quarter turn in one step of 0.02 s: the kinematic body turns at 78 rad/s.
                cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, MathF.PI / 2f);
                scene.World.Step(0.02f);
                // A second quarter turn in the very next step keeps the cube spinning up to the
                // moment it is let go.
                cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, MathF.PI);
                scene.World.Step(0.02f);
                Assert.True(cube.AngularVelocity.Length() > 15f, "the animated cube spins fast");
                cube.IsKinematic = false;
                break;
            // Serves both "spin set" cases. Setting IsSimulated changes nothing for the sleeping
            // cube, which is simulated already, and puts the other one back only after its spin
            // was set.
            default:
                cube.AngularVelocity = new Vector3(0f, 0f, -15f);
                cube.IsSimulated = true;
                break;
        }

        // Taken just before the single step, so the angle below is that of this step alone: 7 ×
        // 0.02 = 0.14 rad, or 8°, where 15 rad/s would give 17°.
        var before = cube.Rotation;
        scene.World.Step(0.02f);

        Assert.False(cube.IsSleeping);
        Assert.Equal(7f * 0.02f * GameMath.Rad2Deg, GameMath.Angle(before, cube.Rotation), 0.5f);
        Assert.Equal(7f, cube.AngularVelocity.Length(), 0.05f);
    }

    [Fact]
    public void CollidersOnChildEntitiesJoinTheNearestBody()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var root = scene.Entity("Root", Vector3.Zero);
        var arm = scene.Entity("Arm", new Vector3(2f, 0f, 0f), root);
        arm.AddComponent<SphereCollider>().Radius = 0.5f;
        // The body is added after the arm's collider, so a collider that found no body at first
        // must still join one that comes later.
        var body = root.AddComponent<Body>();
        root.AddComponent<BoxCollider>();
        scene.World.Step(1f / 60f);

        // The ray comes down 2 m from the root and meets only the arm's sphere. The hit names the
        // root's body but the entity that carries the collider.
        Assert.True(scene.Physics.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.Body);
        Assert.Same(arm, hit.Entity);

        body.Velocity = new Vector3(0f, 0f, 1f);
        scene.World.RunFor(1f, 0.02f);
        // One second at 1 m/s moves the root 1 m along Z, and the arm keeps its offset of 2 m
        // along X.
        Assert.Equal(new Vector3(2f, 0f, 1f), arm.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void SleepStopsABodyAtOnceAndWakeUpLetsItMoveAgain()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var body = scene.DynamicSphere("B", Vector3.Zero);
        body.Velocity = Vector3.UnitX;
        scene.World.Step(0.02f);

        body.Sleep();
        // Checked without a step in between, as Sleep has to take effect at once.
        Assert.True(body.IsSleeping);
        var x = body.Transform.Position.X;
        scene.World.RunFor(0.2f, 0.02f);
        // Compared without a tolerance: a sleeping body does not move at all, although it was
        // going at 1 m/s before.
        Assert.Equal(x, body.Transform.Position.X);

        body.WakeUp();
        body.Velocity = Vector3.UnitX;
        scene.World.RunFor(0.2f, 0.02f);
        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.X > x + 0.1f);
    }

    /// <summary>
    /// With a distance of 0.05 the trembling counts as lying still and the box falls asleep; with 0
    /// the trembling keeps it awake.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0f, false)]
    public void ABodyTremblingInPlace_SleepsOnlyWithAStillDistance(float stillDistance, bool sleeps)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.DynamicBox("Limb", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 2f);
        box.StillDistance = stillDistance;
        box.Entity.AddComponent<TrembleInPlace>();

        scene.World.RunFor(2f, 0.02f);

        Assert.Equal(sleeps, box.IsSleeping);
        Assert.Equal(0f, box.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void ATremblingBodyPutToSleep_WakesWhenPushed_AndSleepsAgainOnceStill()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.DynamicBox("Limb", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 2f);
        box.StillDistance = 0.05f;
        box.Entity.AddComponent<TrembleInPlace>();
        scene.World.RunFor(2f, 0.02f);
        Assert.True(box.IsSleeping);

        // 8 N·s on 2 kg give 4 m/s upwards, enough to climb from 0.5 to over 0.7 within the tenth
        // of a second that follows.
        box.AddImpulse(new Vector3(0f, 8f, 0f));
        scene.World.RunFor(0.1f, 0.02f);
        Assert.False(box.IsSleeping);
        Assert.True(box.Transform.Position.Y > 0.7f, $"the push threw it up, to y {box.Transform.Position.Y}");

        // Long enough for the flight, the landing and the time the box must lie still.
        // TrembleInPlace is still attached, so the box has to fall asleep in spite of it.
        scene.World.RunFor(3f, 0.02f);
        Assert.True(box.IsSleeping, $"at {box.Transform.Position} moving {box.Velocity} turning {box.AngularVelocity}");
    }

    [Fact]
    public void TremblingBodiesSleep_OnlyOnceWhatTheyTouchIsAtRestToo()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Set up like the box that does fall asleep in the tests above, so the crate alone makes
        // the difference.
        var limb = scene.DynamicBox("Limb", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 2f);
        limb.StillDistance = 0.05f;
        limb.Entity.AddComponent<TrembleInPlace>();

        // A crate pushed along against the limb the whole time: the two touch, and the crate keeps moving.
        var crate = scene.DynamicBox("Crate", new Vector3(1.2f, 0.5f, 0f), Vector3.One, mass: 2f);
        // The faces start 0.2 m apart, which the crate covers in about 0.4 s at 0.5 m/s, leaving
        // most of the run in contact.
        crate.Entity.AddComponent<WalkAtVelocity>().Horizontal = new Vector3(-0.5f, 0f, 0f);

        scene.World.RunFor(2f, 0.02f);

        Assert.False(limb.IsSleeping);
        Assert.False(crate.IsSleeping);
    }

    [Fact]
    public void DisablingABodyTakesItOutAndEnablingPutsItBack()
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicSphere("B", new Vector3(0f, 5f, 0f));
        scene.World.Step(0.02f);
        Assert.Equal(1, scene.Physics.BodyCount);

        body.Entity.SetActive(false);
        // Read without a step, as the body has to leave the count and the queries as soon as its
        // entity is switched off.
        Assert.Equal(0, scene.Physics.BodyCount);
        // There is no ground in this scene, so the ray could hit nothing but the body.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY));

        body.Entity.SetActive(true);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.Body);
    }
}
