/*
 * Loads a level in which the character is seen from the side and kept near a lane. The lane runs
 * along lookRightVector, and LaneOffset is the signed distance from it along lookForwardVector.
 * Tests push the character off the lane, feed it axes or keys, step frames, and check how input is
 * cut, how it is steered back and which way it faces. The others check where the camera stands and
 * how the free cursor maps to the aim point.
 */
using System.Numerics;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game.Tests.Player;

/// <summary>The side view of a real level: the lane the character is kept in and the free cursor.</summary>
public sealed class SideViewTests : IDisposable
{
    private readonly PlayerRig rig = new("map1", 0);

    public void Dispose() => rig.Dispose();

    private PlayerMovement Movement => rig.Movement;

    [Theory]
    [InlineData(3.5f, 1f, 0f)]
    [InlineData(3.5f, -1f, -1f)]
    [InlineData(-3.5f, -1f, 0f)]
    [InlineData(-3.5f, 1f, 1f)]
    [InlineData(2.5f, 1f, 1f)]
    [InlineData(-2.5f, -1f, -1f)]
    public void BeyondThreeUnitsFromTheLane_InputAwayFromItIsCut(float offset, float input, float expected)
    {
        Assert.Equal(CamType.side, Movement.camType);
        // The offset is added to the start position, so the cases count on the character starting
        // on the lane.
        rig.Character.Transform.Position += Movement.lookForwardVector * offset;
        rig.Device.SetAxis("Vertical", input);
        rig.Frames(1);

        // At 3.5 an input of 1 leads further out and becomes 0, while -1 leads back and passes. At
        // 2.5 the outward input passes too, as the limit of 3 is not reached.
        Assert.Equal(expected, Movement.vertical);
        Assert.Equal(MathF.Abs(expected), Movement.inputMagnitude, 0.001f);
    }

    [Fact]
    public void TheMainCamera_WatchesFromBackAlongTheLevelForward_AtTheSetHeight()
    {
        var pivot = Movement.gimbalPivot!.Transform.Position;
        // The X of camDefSideLocalPos serves as the distance back from the pivot, not as a
        // sideways shift; its Y is the height.
        var expected = pivot - (Movement.lookForwardVector * Movement.camDefSideLocalPos.X) + (Vector3.UnitY * Movement.camDefSideLocalPos.Y);
        Assert.True(Vector3.Distance(expected, rig.MainCamera.Transform.Position) < 0.01f);
        Assert.True(Vector3.Dot(rig.MainCamera.Transform.Forward, Movement.lookForwardVector) > 0.99f);
        Assert.InRange(rig.MainCamera.FieldOfView, 44.5f, 45.5f);
    }

    [Fact]
    public void WalkingSideways_OffTheLane_IsSteeredBackTowardsIt()
    {
        rig.Character.Transform.Position += Movement.lookForwardVector * 2f;
        // Only the axis along the lane is driven, and 2 m is inside the 3 unit limit, so a return
        // to the lane can come only from the steering.
        rig.Device.SetAxis("Horizontal", 1f);
        rig.Frames(120);

        Assert.True(Movement.LaneOffset < 0.6f, $"still {Movement.LaneOffset} off the lane");
        // The offset is signed, so this second bound catches a character steered across the lane
        // and out on the other side.
        Assert.True(Movement.LaneOffset > -0.6f);
    }

    /// <summary>Shift with a direction held: the sprint carries the character along the lane, from on it or 2 m off it.</summary>
    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.D, 1f, 2f)]
    [InlineData(Key.A, -1f, -2f)]
    public void Sprinting_RunsAlongTheLaneTheWayThePlayerGoes_AndKeepsToTheLane(Key direction, float sign, float offset)
    {
        // The road ends in a wall 8 m west of the start: the westward runs start further east.
        var room = sign < 0 ? 10f : 0f;
        rig.Character.Transform.Position += (Movement.lookForwardVector * offset) + (Movement.lookRightVector * room);
        rig.Device.Press(direction);
        // The direction is held for 20 frames before Shift, so the sprint starts out of a walk.
        rig.Frames(20);
        rig.Device.Press(Key.LeftShift);
        rig.Frames(30);
        Assert.True(Movement.anim!.GetCurrentStateInfo(0).IsName(PlayerAnimation.SprintLoop));

        var start = rig.Position;
        var widest = 0f;
        for (var i = 0; i < 90; i++)
        {
            rig.Frames(1);
            // The worst offset is kept frame by frame, because the final one would hide a swerve
            // that was corrected in time.
            widest = MathF.Max(widest, MathF.Abs(Movement.LaneOffset));
        }

        // The sign makes the distance positive for runs to either side.
        var along = Vector3.Dot(rig.Position - start, Movement.lookRightVector) * sign;
        Assert.True(along > 6f, $"sprinted {along} m along the lane in 1.5 s");
        // A run begun on the lane may stray up to 1 m; one begun 2 m off it may reach 2.2 m, so it
        // must not swing out noticeably further than it started.
        Assert.True(widest < MathF.Max(1f, MathF.Abs(offset) + 0.2f), $"{widest} m off the lane");
        Assert.True(MathF.Abs(Movement.LaneOffset) < 0.75f, $"ends {Movement.LaneOffset} m off the lane");
        Assert.True(Vector3.Dot(rig.Character.Transform.Forward, Movement.lookRightVector * sign) > 0.9f, "faces the way he runs");

        rig.Device.Release(Key.LeftShift);
        rig.Frames(60);
        Assert.True(Movement.anim.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion));
        // The direction key is still down, so the character is walking sideways while its body
        // faces the level's forward.
        Assert.True(Vector3.Dot(rig.Character.Transform.Forward, Movement.lookForwardVector) > 0.95f, "faces the level's forward again");
        Assert.True(MathF.Abs(Movement.LaneOffset) < 0.75f, $"walks {Movement.LaneOffset} m off the lane");
    }

    [Fact]
    public void TheCursor_FollowsTheMouseOneToOne_StaysOnScreen_AndTheAimPointIsUnderIt()
    {
        Assert.False(rig.Device.PointerLocked);
        var start = Movement.mousePos;
        rig.Device.MovePointerBy(new Vector2(120f, -80f));
        rig.Frames(1);
        Assert.Equal(start + new Vector3(120f, -80f, 0f), Movement.mousePos);

        var screen = rig.MainCamera.ScreenSize;
        var onScreen = rig.MainCamera.WorldToScreenPoint(Movement.aimTarget!.Transform.Position);
        Assert.Equal(Movement.mousePos.X, onScreen.X, 1f);
        // The cursor counts Y upwards and WorldToScreenPoint counts it downwards, so one has to be
        // subtracted from the screen height.
        Assert.Equal(screen.Y - Movement.mousePos.Y, onScreen.Y, 1f);

        rig.Device.MovePointerBy(new Vector2(100000f, 100000f));
        rig.Frames(1);
        // A move far past the edges ends exactly in the corner, so both limits belong to the
        // allowed range.
        Assert.Equal(new Vector3(screen.X, screen.Y, 0f), Movement.mousePos);
    }
}
