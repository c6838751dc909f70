/*
 * Runs a master and a guest, each with its own World, and compares the master's character with the
 * copy of it that the guest shows. Own finds a client's local character, and CopyOf finds its
 * counterpart in the other World by network view id. Input goes only into the master; rig.Step
 * moves the session on, and state takes some frames to cross, so most checks on the copy wait for
 * a condition with a frame limit. Covered are pose and look, the smoothing of the copy's position,
 * the start and end of a sprint, and the skin.
 */
using System.Numerics;
using Sectorfall.Tests.Shared;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;

namespace Sectorfall.Game.Tests.Player;

/// <summary>Two clients in one level over a real loopback room server: each sees the other's character move as it does.</summary>
public sealed class StreamedStateTests : IDisposable
{
    private const string Level = "map1";
    private const int Sector = 1;
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheCopy_TakesTheOwnersPoseAndLook_InOrderAndWithTheirTypes()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level, Sector);
        var owner = Own(master);
        var copy = CopyOf(guest, owner);
        // 0.6 and 0.8 are the short sides of a right triangle whose long side is 1, so the
        // expected input length is exactly 1. OnTheStick makes up for the dead zone, which would
        // otherwise shrink both values.
        master.Device.SetAxis("Horizontal", OnTheStick(0.6f));
        master.Device.SetAxis("Vertical", OnTheStick(0.8f));
        // The look is fed straight into the owner's input rather than through the device, and it
        // stays set until it is put back to 0 below.
        owner.zInput!.updateAxis("Mouse X", 1f);
        owner.zInput.updateAxis("Mouse Y", 0.5f);
        for (var i = 0; i < 20; i++)
        {
            rig.Step();
        }

        // The owner's values are checked first, so a later mismatch in the copy points to the
        // stream and not to the input.
        Assert.Equal(0.6f, owner.horizontal, 1e-4f);
        Assert.Equal(0.8f, owner.vertical, 1e-4f);
        Assert.Equal(1f, owner.inputMagnitude, 1e-4f);
        // The inputs are compared while the stick is still held; after its release both sides
        // would be 0 and agree without proving anything.
        StreamPrecision.Close(owner.horizontal, copy.horizontal);
        StreamPrecision.Close(owner.vertical, copy.vertical);
        StreamPrecision.Close(owner.inputMagnitude, copy.inputMagnitude);
        // Look and stick both stop before the poses are compared, because a copy trails an owner
        // that is still moving.
        owner.zInput.updateAxis("Mouse X", 0f);
        owner.zInput.updateAxis("Mouse Y", 0f);
        master.Device.SetAxis("Horizontal", 0f);
        master.Device.SetAxis("Vertical", 0f);
        rig.Until("the owner stands still", () => owner.Entity.GetComponent<Platform.Physics.Body>()!.Velocity.Length() < 0.01f, frames: 120);
        // The copy closes its gap bit by bit, so it needs more frames after the owner has come to
        // rest.
        rig.Until("the copy reached the owner", () => Vector3.Distance(copy.Transform.Position, owner.Transform.Position) < 0.01f, frames: 200);

        StreamPrecision.Close(owner.xyQuaternion, copy.xyQuaternion);
        StreamPrecision.Close(owner.HorAimAngle, copy.HorAimAngle);
        StreamPrecision.Close(owner.VerAimAngle, copy.VerAimAngle);
        StreamPrecision.Close(owner.inputPlane, copy.inputPlane);
        StreamPrecision.Close(owner.moveStartAngle, copy.moveStartAngle);
        // The copy's pivot follows its own body, which is within a centimetre of the owner's.
        Assert.True(Vector3.Distance(owner.cameraHolder!.Transform.Position, copy.cameraHolder!.Transform.Position) < 0.02f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(owner.Transform.Rotation, copy.Transform.Rotation)) > 0.9999f);
        Assert.DoesNotContain(guest.Lines.Messages, m => m.Contains("Streamed state", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCopy_ClosesATenthOfTheGapToTheStreamedPositionEachFrame()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level, Sector);
        var owner = Own(master);
        var copy = CopyOf(guest, owner);
        var target = owner.Transform.Position + new Vector3(2f, 0f, 0f);
        // Two Worlds live side by side in this test, so the master's is entered before its
        // character is moved directly.
        using (master.World.Enter())
        {
            owner.Transform.Position = target;
        }

        // Waits for the received target, not for the body: the measurement needs a copy that knows
        // the new position but is still on its way there.
        rig.Until("the copy heard of the move", () => Vector3.Distance(copy.syncData.pos, target) < 0.01f, frames: 60);
        var before = Vector3.Distance(copy.Transform.Position, copy.syncData.pos);
        // Only the guest is stepped, by one frame, so the master sends nothing new between the two
        // measurements. A copy 1 m behind must then be 0.9 m behind.
        guest.World.Step(1f / 60);

        var after = Vector3.Distance(copy.Transform.Position, copy.syncData.pos);
        // With a gap this large one frame closes at least 1 cm, well above the 2 mm tolerance; a
        // tiny gap would pass even if the copy stood still.
        Assert.True(before > 0.1f, $"the copy was only {before} behind");
        Assert.Equal(before * 0.9f, after, 0.002f);
    }

    /// <summary>Two players in the level, the master's character walking forward and then sprinting, and the guest's copy of it sprinting too.</summary>
    private (GameWorld Master, PlayerMovement Owner, PlayerMovement Copy) ACopySprinting()
    {
        var (master, guest) = rig.TwoPlayersInALevel(Level, Sector);
        var owner = Own(master);
        var copy = CopyOf(guest, owner);
        master.Device.SetAxis("Vertical", 1f);
        for (var i = 0; i < 20; i++)
        {
            rig.Step();
        }

        master.Device.SetButton("Sprint", true);
        // Waits on the copy and not on the owner, because the press still has to cross to the
        // guest.
        rig.Until("the copy sprints", () => copy.anim!.GetCurrentStateInfo(0).IsName(PlayerAnimation.SprintLoop), frames: 60);
        return (master, owner, copy);
    }

    [Fact]
    public void OneSprintPress_SprintsTheCopyOnce_AndTheReleaseEndsIt()
    {
        var (master, _, copy) = ACopySprinting();
        master.Device.SetButton("Sprint", false);
        rig.Until("the copy's sprint ends", () => copy.anim!.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion), frames: 60);
        for (var i = 0; i < 60; i++)
        {
            // A second of further steps after the sprint has ended gives a repeated press time to
            // show itself.
            rig.Step();
            Assert.False(copy.anim!.GetCurrentStateInfo(0).IsName(PlayerAnimation.SprintLoop), "a sprint edge arrived twice");
        }
    }

    [Fact]
    public void TheOwnerLettingTheDirectionGo_EndsTheCopysSprint_WhileTheSprintButtonIsStillHeld()
    {
        var (master, owner, copy) = ACopySprinting();
        master.Device.SetAxis("Vertical", 0f);
        rig.Until("the owner's sprint ends", () => owner.anim!.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion), frames: 60);
        rig.Until("the copy's sprint ends", () => copy.anim!.GetCurrentStateInfo(0).IsName(PlayerAnimation.Locomotion), frames: 60);
        // Confirms that the button stayed down throughout, so it was the lost direction that ended
        // both sprints.
        Assert.True(owner.zInput!.GetButton("Sprint"));
    }

    [Fact]
    public void AStoredSkinOfSeven_DressesTheCharacterInSkinTwo_OnEveryClient_IncludingOneJoiningLater()
    {
        var master = rig.Player("master");
        // Written before the two enter the level, so the master's character starts with this skin
        // stored.
        StoredKeys.PlayerSkin.Write(master.Preferences, 7);
        var guest = rig.Player("guest");
        rig.TwoPlayersInALevel(master, guest, Level, Sector);
        var owner = Own(master);
        rig.Until("the skin call ran", () => SkinOf(owner) == 2, frames: 60);
        // The wait above watches only the master's own character; these steps give the call time
        // to reach the guest.
        for (var i = 0; i < 30; i++)
        {
            rig.Step();
        }

        Assert.Equal(2, SkinOf(CopyOf(guest, owner)));
    }

    /// <summary>Where the stick is held for the game to read <paramref name="axis"/> past the stick's dead zone.</summary>
    private static float OnTheStick(float axis) => Platform.Input.Input.StickDeadZone + (axis * (1f - Platform.Input.Input.StickDeadZone));

    /// <summary>
    /// Takes the last character of the first renderer's material name as a digit, so "skin 2" gives
    /// 2. This works only for names that end in a one-digit skin number.
    /// </summary>
    private static int SkinOf(PlayerMovement movement)
    {
        var model = movement.Entity.GetComponent<CharacterModel>()!;
        var name = model.SkinGroup1[0].SharedMaterial!.Name;
        return name[^1] - '0';
    }

    /// <summary>
    /// Needs a local character that has already spawned, so call it only once the client is in the
    /// level.
    /// </summary>
    private static PlayerMovement Own(GameWorld game) =>
        game.World.Scenes.Active.FindComponent<PlayerSpawn>()!.LocalPlayer!.GetComponent<PlayerMovement>()!;

    /// <summary>
    /// The two Worlds hold different objects for the same character, so the view id is what links
    /// them. Single throws when no player, or more than one, carries that id, so call this only
    /// after the copy has appeared.
    /// </summary>
    private static PlayerMovement CopyOf(GameWorld game, PlayerMovement owner)
    {
        var id = owner.m_NetView!.ViewId;
        return game.World.Scenes.Active.FindAllWithTag("Player").Select(p => p.GetComponent<PlayerMovement>()!).Single(p => p.m_NetView!.ViewId == id);
    }
}
