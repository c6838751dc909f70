/*
 * Checks freezing, a deeper rest than sleep for bodies with FreezesAsleep set: a frozen body is
 * not moved or woken by what falls on it. Each test lets bodies come to rest until they sleep or
 * freeze, then disturbs them and follows which ones thaw. Bodies that touch or are jointed affect
 * each other: a push on one thaws the others, while one made kinematic leaves without thawing its
 * neighbour. FrozenBodyCount on the scene's physics is checked along with the bodies' own state.
 */
using System.Numerics;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

public sealed class FreezingTests
{
    /// <summary>A body lying still on the ground: asleep within a second, frozen too when it freezes asleep.</summary>
    private static Body Lying(PhysicsScene scene, string name, Vector3 at, bool freezes)
    {
        // The box is 0.4 m high, so a height of 0.2 puts it right on the ground.
        var body = scene.DynamicBox(name, at, new Vector3(1f, 0.4f, 1f), mass: 2f);
        body.StillDistance = 0.05f;
        body.FreezesAsleep = freezes;
        return body;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyFrozenAsleep_IsNotWokenOrMovedByABoxThatFallsOnIt_OneAsleepOnlyIs(bool freezes)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var lying = Lying(scene, "Lying", new Vector3(0f, 0.2f, 0f), freezes);
        scene.World.RunFor(1.5f, 0.02f);
        Assert.True(lying.IsSleeping);
        Assert.Equal(freezes, lying.IsFrozen);
        Assert.Equal(freezes ? 1 : 0, scene.Physics.FrozenBodyCount);
        var before = lying.Transform.Position;

        // Dropped from above and to one side, the box strikes its edge: a body only asleep is tipped and woken.
        var falling = scene.DynamicBox("Falling", new Vector3(0.45f, 1.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), mass: 20f);
        // Collected over all the steps, since a body that was woken could be asleep again by the
        // end.
        var wokenSeen = false;
        for (var step = 0; step < 40; step++)
        {
            scene.World.Step(0.02f);
            wokenSeen |= !lying.IsSleeping;
        }

        Assert.Equal(!freezes, wokenSeen);
        // On the ground the box's centre would be at 0.25, on top of the lying body at about 0.65.
        Assert.True(falling.Transform.Position.Y > 0.3f, $"the box stopped on the lying body, at y {falling.Transform.Position.Y}");
        if (freezes)
        {
            // Compared without a tolerance: a frozen body is not shifted at all, even by 20 kg.
            Assert.Equal(before, lying.Transform.Position);
            // The falling box makes up the one, awake or asleep, so the frozen body is not counted
            // as awake.
            Assert.Equal(1, scene.Physics.AwakeBodyCount + (falling.IsSleeping ? 1 : 0));
        }
    }

    [Fact]
    public void AFrozenBodyPushed_ThawsAndMoves_AndWhatLiesFrozenOnItFallsWithIt()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bottom = Lying(scene, "Bottom", new Vector3(0f, 0.2f, 0f), freezes: true);
        scene.World.RunFor(1.5f, 0.02f);
        Assert.True(bottom.IsFrozen);

        // Laid on the frozen body after it froze, the top one freezes on its own, not with it.
        var top = Lying(scene, "Top", new Vector3(0f, 0.61f, 0f), freezes: true);
        scene.World.RunFor(1.5f, 0.02f);
        Assert.True(top.IsFrozen);
        Assert.Equal(2, scene.Physics.FrozenBodyCount);
        var topBefore = top.Transform.Position;

        // 12 N·s on 2 kg give 6 m/s, enough to slide the bottom body out from under the top one.
        bottom.AddImpulse(new Vector3(12f, 0f, 0f));
        // Both are checked before the next step: the push thaws the body within the call, and what
        // lies on it too.
        Assert.False(bottom.IsFrozen);
        Assert.False(top.IsFrozen);
        Assert.Equal(0, scene.Physics.FrozenBodyCount);
        scene.World.RunFor(1f, 0.02f);

        Assert.True(bottom.Transform.Position.X > 1.5f, $"the pushed body slid to x {bottom.Transform.Position.X}");
        // The top body drops from about 0.6 to 0.2 once its support is gone; half of that is
        // enough to pass.
        Assert.True(top.Transform.Position.Y < topBefore.Y - 0.2f, $"the top body fell from {topBefore.Y} to {top.Transform.Position.Y}");
        scene.World.RunFor(3f, 0.02f);
        Assert.True(bottom.IsFrozen && top.IsFrozen, "both froze again once still");
    }

    // A body that leaves its frozen group awake, where it lay, is still again only after its full still time (0.3 s,
    // 15 steps), as a body that never froze: how long it lay frozen does not count.
    [Theory]
    [InlineData("woken")]
    [InlineData("made kinematic and back")]
    public void ABodyLeavingItsFrozenGroup_RestsItsWholeStillTimeBeforeItSleepsAgain(string how)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var lying = Lying(scene, "Lying", new Vector3(0f, 0.2f, 0f), freezes: true);
        scene.World.RunFor(1.5f, 0.02f);
        Assert.True(lying.IsFrozen);

        if (how == "woken")
        {
            lying.WakeUp();
        }
        else
        {
            lying.IsKinematic = true;
            // One step as a kinematic body, at the same place, takes it out of its group without
            // moving it.
            scene.World.Step(0.02f);
            lying.IsKinematic = false;
            lying.WakeUp();
        }

        Assert.False(lying.IsFrozen);
        var awakeSteps = 0;
        // The cap ends the loop for a body that stays awake, and the range check then fails with
        // 100.
        while (awakeSteps < 100)
        {
            scene.World.Step(0.02f);
            if (lying.IsSleeping)
            {
                break;
            }

            awakeSteps++;
        }

        // One step fewer than 15 is allowed. If the time spent frozen counted, the body would be
        // asleep again almost at once.
        Assert.InRange(awakeSteps, 14, 30);
        // Freezing may come a step after falling asleep.
        scene.World.Step(0.02f);
        Assert.True(lying.IsFrozen, "asleep again, it froze again");
    }

    [Theory]
    [InlineData("impulse")]
    [InlineData("velocity")]
    [InlineData("wake")]
    [InlineData("explosion")]
    public void JointedBodiesFreezeTogether_AndAnyPushOnOneThawsThemAll(string push)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var upper = Lying(scene, "Upper", new Vector3(0f, 0.2f, 0f), freezes: true);
        var lower = Lying(scene, "Lower", new Vector3(1.05f, 0.2f, 0f), freezes: true);
        var joint = lower.Entity.AddComponent<Joint>();
        joint.ConnectedBody = upper;
        // Half of the 1.05 m between the centres, so the anchor lies midway in the gap and the
        // joint starts without strain.
        joint.Anchor = new Vector3(-0.525f, 0f, 0f);
        scene.World.RunFor(1.5f, 0.02f);
        Assert.True(upper.IsFrozen && lower.IsFrozen);
        var lowerBefore = lower.Transform.Position;

        // The default arm is the explosion. Its centre is half a metre behind the body on −Z, so
        // like the impulse and the velocity it pushes along +Z.
        Action act = push switch
        {
            "impulse" => () => upper.AddImpulse(new Vector3(0f, 0f, 15f)),
            "velocity" => () => upper.Velocity = new Vector3(0f, 0f, 7f),
            "wake" => () => upper.WakeUp(),
            _ => () => upper.AddExplosionForce(30f, upper.Position - new Vector3(0f, 0f, 0.5f), 2f, 0f, ForceMode.Impulse),
        };
        act();
        Assert.False(upper.IsFrozen);
        Assert.False(lower.IsFrozen);
        scene.World.RunFor(0.5f, 0.02f);

        // Waking alone gives no speed, so there is no movement to check for.
        if (push != "wake")
        {
            Assert.True(lower.Transform.Position.Z > lowerBefore.Z + 0.2f, $"the joint pulled the other body along, to {lower.Transform.Position}");
        }

        // The centres started 1.05 m apart, and the joint has to hold them near that through the
        // push.
        Assert.InRange(Vector3.Distance(upper.Transform.Position, lower.Transform.Position), 0.95f, 1.15f);
    }

    [Fact]
    public void AFrozenBodyMadeKinematic_LeavesItsGroup_TheOthersStayFrozen()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var a = Lying(scene, "A", new Vector3(0f, 0.2f, 0f), freezes: true);
        var b = Lying(scene, "B", new Vector3(1.01f, 0.2f, 0f), freezes: true);
        scene.World.RunFor(1.5f, 0.02f);
        Assert.Equal(2, scene.Physics.FrozenBodyCount);

        a.IsKinematic = true;
        // Kinematic, the body is not stopped by the ground and goes to 0.2 − 0.3 = −0.1, away from
        // its neighbour, which must not thaw for it.
        a.Transform.Position += new Vector3(0f, -0.3f, 0f);
        scene.World.RunFor(0.2f, 0.02f);

        Assert.False(a.IsFrozen);
        Assert.True(b.IsFrozen);
        Assert.Equal(1, scene.Physics.FrozenBodyCount);
        Assert.Equal(-0.1f, a.Transform.Position.Y, 0.01f);

        // Out of the simulation, the frozen body is counted no more.
        b.IsSimulated = false;
        Assert.Equal(0, scene.Physics.FrozenBodyCount);
    }

    [Fact]
    public void ABodyHangingFromAKinematicOne_SleepsButNeverFreezes_AndFollowsItWhenItMovesOn()
    {
        using var scene = new PhysicsScene();
        var hook = scene.DynamicBox("Hook", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        hook.IsKinematic = true;
        var hanging = scene.DynamicBox("Hanging", new Vector3(0f, 2.4f, 0f), new Vector3(0.2f, 1f, 0.2f), mass: 2f);
        hanging.FreezesAsleep = true;
        var joint = hanging.Entity.AddComponent<Joint>();
        joint.ConnectedBody = hook;
        // 0.6 m above the centre at 2.4 is y 3, the centre of the hook.
        joint.Anchor = new Vector3(0f, 0.6f, 0f);
        scene.World.RunFor(3f, 0.02f);
        Assert.True(hanging.IsSleeping, "it hangs still below the resting hook");
        // A frozen body would not give way to its joint, and the hook could move off without it.
        Assert.False(hanging.IsFrozen);

        // Fifty steps of 2 cm carry the hook 1 m in one second.
        for (var step = 0; step < 50; step++)
        {
            hook.Transform.Position += new Vector3(0.02f, 0f, 0f);
            scene.World.Step(0.02f);
        }

        // It swings on below the hook, a metre on.
        Assert.False(hanging.IsFrozen);
        Assert.InRange(hanging.Transform.Position.X, 0.6f, 1.4f);
    }
}
