/*
 * Plays a locally controlled character through walking, turning, sprinting, meeting a wall and
 * falling off a ledge, then checks distances, animator states and movement flags. xUnit builds a
 * new instance for each test, so each one starts from its own freshly loaded level, and Dispose
 * takes it down again. A test changes keys or the pointer on the rig's device, steps frames so the
 * change is read, and only then looks at the rig's position or at PlayerMovement. Waits with a
 * frame limit cover the moments whose exact frame is not fixed.
 */
using System.Numerics;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game.Tests.Player;

/// <summary>The local character on a real level behind the shoulder, moved by scripted keys and mouse.</summary>
public sealed class LocomotionTests : IDisposable
{
    private readonly PlayerRig rig = new("map1", 1);

    public void Dispose() => rig.Dispose();

    private PlayerMovement Movement => rig.Movement;

    private AnimationController Anim => Movement.anim!;

    /// <summary>The look starts the way the character stands: as its start point faces.</summary>
    private Vector3 StartLook => rig.Character.Transform.Forward;

    /// <summary>
    /// A yaw of 90 degrees keeps a level direction level and its length unchanged, so a dot product
    /// with the result still reads as metres travelled sideways.
    /// </summary>
    private static Vector3 RightOf(Vector3 forward) => Vector3.Transform(forward, GameMath.Euler(0f, 90f, 0f));

    [Fact]
    public void HoldingForward_WalksAlongTheLook_AndTurningTheMouse_TurnsTheWalk()
    {
        var start = rig.Position;
        // Kept in a local because StartLook reads the body's current forward, which no longer
        // gives the starting direction once the character has turned.
        var look = StartLook;
        var startYaw = Movement.rotationX;
        rig.Hold(Key.W, 60);
        var travel = rig.Position - start;
        Assert.True(Vector3.Dot(travel, look) > 1.5f, $"walked {travel}");
        Assert.True(MathF.Abs(Vector3.Dot(travel, RightOf(look))) < 0.3f, $"drifted {travel}");
        rig.Frames(40);
        // The difference of the two distances from the start is the run-out after release; up to
        // 0.6 m is allowed for slowing down.
        Assert.True((rig.Position - start).Length() - travel.Length() < 0.6f, "the character stops when the key is let go");

        // 9 frames of 50 pixels: 5 units of "Mouse X" times sensitivity 2 is 90 degrees.
        for (var i = 0; i < 9; i++)
        {
            rig.Device.MovePointerBy(new Vector2(50f, 0f));
            // Each move gets its own frame, so the turn is built from nine steps of 10 degrees.
            rig.Frames(1);
        }

        Assert.Equal(startYaw + 90f, Movement.rotationX, 0.01f);
        var turnStart = rig.Position;
        rig.Hold(Key.W, 90);
        var turned = rig.Position - turnStart;
        Assert.True(Vector3.Dot(rig.Character.Transform.Forward, RightOf(look)) > 0.95f, "the body turns to the look while walking");
        Assert.True(Vector3.Dot(turned, RightOf(look)) > 1.5f, $"walked {turned}");
    }

    [Fact]
    public void AWallAhead_StopsTheWalk()
    {
        var start = rig.Position;
        var forward = StartLook;
        // The wall is 0.4 m thick and centred 2.5 m ahead, so its near face is at 2.3 m. The
        // rotation turns its thin side to the walk, and a centre 1.5 m up puts its 3 m height on
        // the ground.
        rig.Box(start + (forward * 2.5f) + new Vector3(0f, 1.5f, 0f), new Vector3(8f, 3f, 0.4f), GameMath.LookRotation(forward));
        rig.Hold(Key.W, 180);
        var ahead = Vector3.Dot(rig.Position - start, forward);
        // The upper bound comes to 2.0 m, 0.3 m short of the near face; the lower one proves that
        // the character did walk up to the wall.
        Assert.InRange(ahead, 1.5f, 2.3f - 0.35f + 0.05f);
    }

    [Fact]
    public void Sprinting_RunsFaster_ForbidsShooting_AndEndsOnRelease()
    {
        rig.Device.Press(Key.W);
        // These frames let the walk reach its pace, so the 30 frames measured next hold no
        // start-up. W stays down for the rest of the test.
        rig.Frames(40);
        var before = rig.Position;
        rig.Frames(30);
        var run = (rig.Position - before).Length();

        rig.Device.Press(Key.LeftShift);
        rig.Frames(30);
        Assert.True(Anim.GetCurrentStateInfo(0).IsName(PlayerAnimation.SprintLoop));
        using (rig.World.Enter())
        {
            Assert.True(GunShootingBase.forbidShoot);
        }

        before = rig.Position;
        // The window is 30 frames again, as for the run, so the two distances compare directly as
        // speeds.
        rig.Frames(30);
        var sprint = (rig.Position - before).Length();
        Assert.True(sprint > run * 1.3f, $"sprint {sprint} against run {run}");

        rig.Device.Release(Key.LeftShift);
        rig.Frames(30);
        Assert.True(Anim.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion));
        using (rig.World.Enter())
        {
            Assert.False(GunShootingBase.forbidShoot);
        }
    }

    [Fact]
    public void LettingTheDirectionGo_EndsTheSprint_AsLettingShiftGoDoes()
    {
        rig.Device.Press(Key.W);
        rig.Frames(20);
        rig.Device.Press(Key.LeftShift);
        rig.Frames(30);
        Assert.True(Anim.GetCurrentStateInfo(0).IsName(PlayerAnimation.SprintLoop));

        rig.Device.Release(Key.W);
        // Shift is still down, so only the lost direction can end the sprint. The flag is read
        // after a single frame, before later frames could change it.
        rig.Frames(1);
        Assert.True(Movement.syncData.sprintUp, "the copies hear the sprint end");
        using (rig.World.Enter())
        {
            Assert.False(GunShootingBase.forbidShoot);
        }

        rig.Frames(40);
        Assert.True(Anim.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion));
        var stopped = rig.Position;
        rig.Frames(60);
        Assert.True(Vector3.Distance(rig.Position, stopped) < 0.05f, $"ran on {Vector3.Distance(rig.Position, stopped)} m with Shift held and no direction");

        // Shift has been held since the first sprint, so this shows that a direction alone does
        // not start another one.
        rig.Device.Press(Key.W);
        rig.Frames(30);
        Assert.True(Anim.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion), "a new sprint needs a new press");
    }

    [Fact]
    public void WalkingOffALedge_StartsTheFall_IgnoresSprint_AndLandingEndsIt()
    {
        var start = rig.Position;
        var forward = StartLook;
        rig.Box(start + new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        // The box is 2 m high and stands on the start height, so the character is put 5 cm above
        // its top. The 20 frames let it settle, and that small drop must not count as a fall.
        rig.Character.Transform.Position = start + new Vector3(0f, 2.05f, 0f);
        rig.Frames(20);
        Assert.False(Movement.isFallingTrig);
        Assert.DoesNotContain("falling", rig.Game.Lines.Messages);

        rig.Device.Press(Key.W);
        rig.Game.Steps.WaitUntil("the fall starts", () => Movement.isFallingTrig, frames: 120);
        Assert.True(Anim.GetBool(PlayerParameters.IsFalling));
        // The box reaches 1.5 m from its centre, where the character began, so a fall that starts
        // much before that would mean the ledge was not the cause.
        Assert.True(Vector3.Dot(rig.Position - start, forward) > 1.3f);
        rig.Device.Press(Key.LeftShift);
        rig.Frames(1);
        using (rig.World.Enter())
        {
            Assert.False(GunShootingBase.forbidShoot);
        }

        // Shift went down in mid-fall: it must neither forbid shooting nor mark a sprint start in
        // the synced state.
        Assert.False(Movement.syncData.sprintDown);
        rig.Device.Release(Key.LeftShift);
        rig.Device.Release(Key.W);
        rig.Game.Steps.WaitUntil("the character lands", () => !Movement.isFallingTrig, frames: 120);
        Assert.False(Anim.GetBool(PlayerParameters.IsFalling));
        Assert.Single(rig.Game.Lines.Messages, m => m == "falling");
        // The ground test reaches 0.6 m below the feet, so the fall ends just before touching down.
        Assert.InRange(rig.Position.Y, 0f, 0.7f);
        rig.Frames(20);
        // The height is absolute, so this holds only while the ground beside the box lies at about
        // 0.
        Assert.InRange(rig.Position.Y, -0.05f, 0.05f);
    }
}
