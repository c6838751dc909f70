/*
 * Drives a PlayerRig in map1 with pointer, keys and settings, then reads back the fields of
 * PlayerMovement and the main camera. Device input takes effect as frames run, so its checks come
 * after stepping the rig, while the settings methods are checked straight after the call. The test
 * framework builds a new instance for each test case, so every case has its own rig and inherits
 * no view mode or look angle from another.
 */
using System.Numerics;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game.Tests.Player;

/// <summary>The behind-the-shoulder view of a real level: view switching, look clamps, sensitivity, zoom and wall avoidance.</summary>
public sealed class CameraTests : IDisposable
{
    private readonly PlayerRig rig = new("map1", 1);

    public void Dispose() => rig.Dispose();

    private PlayerMovement Movement => rig.Movement;

    [Fact]
    public void ALevelFlaggedForTheShoulderView_StartsThere_AndPageUpTogglesWithTwoLogLinesEachTime()
    {
        Assert.Equal(CamType.tps, Movement.camType);
        Assert.True(rig.Device.PointerLocked && !rig.Device.PointerVisible);
        var lines = rig.Game.Lines.Messages.Where(m => m.StartsWith("Cam type: ", StringComparison.Ordinal)).ToList();
        // Each switch logs the view being left and then the one entered, so this pair is the
        // single switch from side to tps made while the level starts.
        Assert.Equal(["Cam type: side", "Cam type: tps"], lines);

        // The key stays down for two frames, yet the log below shows one switch for each hold: the
        // toggle answers the press, not the held state.
        rig.Hold(Key.PageUp, 2);
        rig.Frames(2);
        Assert.Equal(CamType.side, Movement.camType);
        Assert.True(!rig.Device.PointerLocked && rig.Device.PointerVisible);
        rig.Hold(Key.PageUp, 2);
        rig.Frames(2);
        Assert.Equal(CamType.tps, Movement.camType);

        lines = rig.Game.Lines.Messages.Where(m => m.StartsWith("Cam type: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Cam type: side", "Cam type: tps", "Cam type: tps", "Cam type: side", "Cam type: side", "Cam type: tps"], lines);
    }

    [Fact]
    public void TheMainCamera_RidesOnTheCameraHolder_BehindTheRightShoulder()
    {
        var holder = Movement.cameraHolder!.Transform;
        Assert.True(Vector3.Distance(rig.MainCamera.Transform.Position, holder.Position) < 0.01f);
        Assert.True(GameMath.Angle(rig.MainCamera.Transform.Rotation, holder.Rotation) < 0.1f);
        // Measured in the character's own space, the offset does not depend on which way the spawn
        // faces: positive X is its right and negative Z is behind it.
        var local = rig.Character.Transform.InverseTransformPoint(rig.MainCamera.Transform.Position);
        Assert.True(local.X > 0.3f && local.Z < -2f && local.Y > 1.4f, $"camera at {local} from the body");
    }

    /// <summary>
    /// An angle beyond a full turn is first brought back by 360, then limited: 370 becomes 10 and
    /// 700 becomes 340, while 50 needs no wrap and stops at the limit of 45.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(50f, -45f, 45f, 45f)]
    [InlineData(-50f, -45f, 45f, -45f)]
    [InlineData(30f, -45f, 45f, 30f)]
    [InlineData(700f, -360f, 360f, 340f)]
    public void ClampAngle_WrapsOnceThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, PlayerMovement.ClampAngle(angle, min, max), 0.001f);

    [Fact]
    public void PitchStopsAt45Degrees_AndByDefaultPushingUpLooksUp()
    {
        Assert.Equal(-1f, Movement.invertY);
        // The moves add up to far more than the limit needs. At the rate the InvertY test shows,
        // 50 units to 10 degrees, each move is worth 8 degrees, so the sixth would already pass
        // 45.
        for (var i = 0; i < 30; i++)
        {
            rig.Device.MovePointerBy(new Vector2(0f, 40f));
            rig.Frames(1);
        }

        Assert.Equal(-45f, Movement.rotationY, 0.001f);
        // The aim pitch is read after some further frames. Its sign is opposite to rotationY:
        // looking up is negative there and positive in VerAimAngle.
        rig.Frames(10);
        Assert.True(Movement.VerAimAngle > 20f, $"aim pitch {Movement.VerAimAngle}");
        Assert.True(rig.MainCamera.Transform.Forward.Y > 0.5f);
    }

    [Fact]
    public void InvertY_IsMinusOneUntilChanged_ThenTheStoredSignReadBack()
    {
        Movement.InvertYChanged(true);
        Assert.Equal(1f, Movement.invertY);
        Assert.Equal(1f, rig.Game.Preferences.GetFloat("InvertY"));
        rig.Device.MovePointerBy(new Vector2(0f, 50f));
        rig.Frames(1);
        // With the sign at 1, the same kind of push that lowered rotationY by default now raises
        // it.
        Assert.Equal(10f, Movement.rotationY, 0.001f);

        Movement.InvertYChanged(false);
        Assert.Equal(-1f, Movement.invertY);
        Movement.SensitivityXChanged(3f);
        // A second store opened on the same file shows that the value was written to disk, not
        // just kept in memory.
        Assert.Equal(3f, new Platform.Preferences.PreferencesStore(rig.Game.Preferences.FilePath, new Log()).GetFloat("SensX"));
    }

    [Fact]
    public void AWallBehind_PullsTheCameraHalfAUnitInFront_AndItEasesBackOnceTheWallIsGone()
    {
        var holder = Movement.cameraHolder!.Transform;
        var pivot = Movement.gimbalPivot!.Transform.Position;
        var back = Vector3.Normalize(holder.Position - pivot);
        var wallPoint = pivot + (back * 1.5f);
        // Dropping the height keeps the wall upright, and the minus sign turns its normal towards
        // the character.
        var normal = -Vector3.Normalize(back with { Y = 0f });
        // The box is centred 0.2 behind wallPoint, half its 0.4 depth, so its front face passes
        // exactly through that point.
        var wall = rig.Box(wallPoint - (normal * 0.2f), new Vector3(6f, 6f, 6f) with { Z = 0.4f }, GameMath.LookRotation(normal));
        rig.Frames(40);

        var camera = rig.MainCamera.Transform.Position;
        // Signed distance from the wall's face: positive on the character's side, negative if the
        // camera had gone into or behind the wall.
        var inFront = Vector3.Dot(camera - wallPoint, normal);
        Assert.InRange(inFront, 0.4f, 0.6f);
        Assert.True(Movement.lerper < 0.05f);

        rig.World.Destroy(wall);
        // The gap is taken before any frame runs without the wall. More than half of it must
        // remain three frames later, which rules out a jump, and almost none after 120 more.
        var gap = Vector3.Distance(rig.MainCamera.Transform.Position, holder.Position);
        rig.Frames(3);
        Assert.True(Vector3.Distance(rig.MainCamera.Transform.Position, holder.Position) > 0.5f * gap, "it does not snap back");
        rig.Frames(120);
        Assert.True(Vector3.Distance(rig.MainCamera.Transform.Position, holder.Position) < 0.05f, $"still {Vector3.Distance(rig.MainCamera.Transform.Position, holder.Position)} off, lerper {Movement.lerper}");
    }

    [Fact]
    public void HoldingAim_BringsTheFieldOfViewToTheGunsAndSlowsTheWalk()
    {
        // The gun that comes into hand gives its own aiming values; this test gives another after it.
        Assert.True(rig.World.RunUntil(() => Movement.LHandIK_Weapon is not null, 300), "the pistol in hand");
        Movement.currentAimingFOV = 20f;
        rig.Device.SetPointerButton(PointerButton.Right, true);
        rig.Frames(40);
        Assert.InRange(rig.MainCamera.FieldOfView, 19f, 21f);
        Assert.Equal(0.2f, Movement.aimingWalkGain);
        // Aiming also moves the camera holder itself, so the local offset is checked besides the
        // field of view.
        Assert.True(Vector3.Distance(Movement.cameraHolder!.Transform.LocalPosition, Movement.camAimingOffset) < 0.05f);

        rig.Device.SetPointerButton(PointerButton.Right, false);
        rig.Frames(60);
        Assert.InRange(rig.MainCamera.FieldOfView, 59.5f, 60.5f);
        Assert.Equal(1f, Movement.aimingWalkGain);
    }
}
