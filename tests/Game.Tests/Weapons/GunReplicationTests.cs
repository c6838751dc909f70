/*
 * Checks over a room server that a guest's copy of the master's character repeats its rifle fire
 * and reloads, and that a reload call from a player who does not own the character changes
 * nothing. RiflesDrawn brings both clients into one level with the rifle in hand on both sides.
 * Each client has a world of its own, so WallInBothLevels builds an equal wall in each. Input goes
 * to the master's device alone; what happens in the guest's world is then read through Impacts and
 * the copy's rifle.
 */
using System.Numerics;
using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Weapons;

/// <summary>What another client sees of a player's shots, over the real room server: the same shots, hits and reloads.</summary>
public sealed class GunReplicationTests
{
    private const string Level = "map_template";
    /// <summary>
    /// Index of the rifle in WeaponManager.weapons.
    /// </summary>
    private const int Rifle = 4;

    [Fact]
    public void TheGuestsCopy_FiresTheOwnersShotsWhereTheOwnerAims_NeverUsesRounds_AndReloadsOnceWithTheOwner()
    {
        using var server = new ServerRig();
        var (master, guest, owner, copy) = RiflesDrawn(server);
        var ownerRifle = RifleOf(owner);
        var copyRifle = RifleOf(copy);
        var (full, spares) = (copyRifle.currentAmmo, copyRifle.cartridges);
        var wall = WallInBothLevels(server, owner, master, guest);

        // Only the master's button is held, so impacts in the guest's world can come only from the
        // copy firing.
        master.Device.SetPointerButton(PointerButton.Left, true);
        server.Until("the guest sees the owner's shots strike the wall", () => Impacts(guest) >= 5);
        Assert.True(Impacts(master) >= 5, $"the master sees {Impacts(master)}; its rifle struck {ownerRifle.LastStruck?.Entity.Path}");
        // An inequality, because Impacts counts the effects still standing: spent ones have left
        // the scene, while their rounds stay used.
        Assert.True(ownerRifle.currentAmmo <= full - Impacts(master));
        Assert.Equal(full, copyRifle.currentAmmo);
        Assert.Same(wall.Guest, copyRifle.LastStruck?.Entity);
        // The wall is 10 m wide, so striking the same wall would not yet show that the copy aims
        // where the owner does; the distance between the hits does.
        var apart = Vector3.Distance(copyRifle.LastHitPoint, ownerRifle.LastHitPoint);
        Assert.True(apart < 0.6f, $"the copy's shot struck {apart} m from the owner's");

        // With the button still held, the last round goes and the owner reloads unprompted. Only
        // the owner's count is changed, so the copy cannot start its reload from its own magazine,
        // which stays full.
        ownerRifle.currentAmmo = 1;
        server.Until("the owner reloads", () => ownerRifle.isReloading);
        server.Until("the copy reloads with it", () => copyRifle.isReloading, frames: 60);
        server.Until("the reload is over and both fire again", () => !ownerRifle.isReloading && !copyRifle.isReloading && Impacts(guest) > 0, frames: 300);
        server.Until("a second more of fire", () => true, frames: 60);
        master.Device.SetPointerButton(PointerButton.Left, false);
        server.Until("a moment", () => true, frames: 10);

        // Exactly one of each message: firing on for a while after the reload must not announce a
        // second one.
        Assert.Single(guest.Lines.Messages, m => m == nameof(PlayerMovement.RPC_Reloading));
        Assert.Single(guest.Lines.Messages, m => m == nameof(PP90Shooting.MSG_Reloading));
        Assert.Equal((spares - 1, spares - 1), (ownerRifle.cartridges, copyRifle.cartridges));
        Assert.Equal(full, copyRifle.currentAmmo);
    }

    [Fact]
    public void AReloadCallForACharacter_FromAnyoneButItsOwner_IsDropped()
    {
        using var server = new ServerRig();
        var (master, _, owner, copy) = RiflesDrawn(server);
        var ownerRifle = RifleOf(owner);
        var rounds = ownerRifle.currentAmmo;

        // Called through the guest's copy, so the call names the master's character but comes from
        // a player who does not own it.
        copy.m_NetView!.Call(nameof(PlayerMovement.RPC_Reloading), CallTarget.Others, 0);
        // Waiting for the line that names the sender proves the call arrived; without it the
        // checks below could pass before anything was received.
        server.Until("the master has heard it", () => master.Lines.Messages.Any(m => m.StartsWith("RPC_Reloading from player", StringComparison.Ordinal)));
        server.Until("a moment", () => true, frames: 30);

        Assert.False(ownerRifle.isReloading);
        Assert.Equal(rounds, ownerRifle.currentAmmo);
        Assert.DoesNotContain(nameof(PP90Shooting.MSG_Reloading), master.Lines.Messages);
    }

    /// <summary>Master and guest in the level, the master with the rifle drawn behind the shoulder and the guest's copy holding it too.</summary>
    private static (GameWorld Master, GameWorld Guest, PlayerMovement Owner, PlayerMovement Copy) RiflesDrawn(ServerRig server)
    {
        var master = server.Player("master");
        var guest = server.Player("guest");
        // Stored before the level is entered, so the master's character starts with the rifle
        // equipped. The guest's own preferences are left alone.
        WeaponRig.Store(master.Preferences, "rifle");
        server.EnterLevel(master, Level, create: true);
        server.EnterLevel(guest, Level, create: false);
        var owner = master.Spawn!.LocalPlayer!.GetComponent<PlayerMovement>()!;
        // The copy appears only some time after the guest has joined, and CopyOf gives null until
        // then.
        server.Until("the guest's copy of the master's character", () => CopyOf(guest, owner) is not null);
        var copy = CopyOf(guest, owner)!;
        // The character sends its buttons from a second after its start on.
        server.Until("the owner's buttons go out", () => master.World.Time.GameTime > 2.5f);
        owner.SwitchCamera();
        // Q is down for a single step, which makes one switch: from the pistol to the rifle, the
        // only other weapon equipped.
        master.Device.Press(Key.Q);
        server.Step();
        master.Device.Release(Key.Q);
        server.Until("both hold the rifle", () => InHand(owner) is PP90Shooting && InHand(copy) is PP90Shooting, frames: 200);
        server.Until("the aim settles", () => true, frames: 30);
        return (master, guest, owner, copy);
    }

    /// <summary>The same static wall 8 m along the owner's aim in the master's level and in the guest's.</summary>
    private static (Platform.Core.Entity Master, Platform.Core.Entity Guest) WallInBothLevels(ServerRig server, PlayerMovement owner, GameWorld master, GameWorld guest)
    {
        // Place and facing are taken once from the owner's aim and used in both worlds, so a copy
        // aiming elsewhere would strike another point or miss.
        var holder = owner.cameraHolder!.Transform;
        var at = holder.Position + (8f * holder.Forward);
        var facing = Platform.Core.GameMath.LookRotation(holder.Forward);
        var walls = (Wall(master, at, facing), Wall(guest, at, facing));
        server.Until("a few frames", () => true, frames: 10);
        return walls;
    }

    /// <summary>
    /// The wall carries no MaterialType and so counts as dirt, the one impact effect that Impacts
    /// looks for.
    /// </summary>
    private static Platform.Core.Entity Wall(GameWorld game, Vector3 at, Quaternion facing)
    {
        var wall = game.World.Scenes.Active.CreateEntity("test wall");
        wall.Transform.SetPositionAndRotation(at, facing);
        wall.AddComponent(new BoxCollider { Size = new Vector3(10f, 10f, 0.5f) });
        return wall;
    }

    private static int Impacts(GameWorld game) =>
        game.World.Scenes.Active.Roots.Count(e => e.Name == GunEffects.ImpactName(MaterialTypeEnum.Dirt) && !e.IsDestroyRequested);

    private static PP90Shooting RifleOf(PlayerMovement character) =>
        character.GetComponent<WeaponManager>()!.weapons[Rifle].GetComponent<PP90Shooting>()!;

    /// <summary>
    /// Null when no weapon is active or the active one has no gun; two active weapons at once would
    /// throw.
    /// </summary>
    private static GunShootingBase? InHand(PlayerMovement character) =>
        character.GetComponent<WeaponManager>()!.weapons.SingleOrDefault(w => w.ActiveSelf)?.GetComponent<GunShootingBase>();

    /// <summary>
    /// The owner's character and its copy share a ViewId, which is how the copy is found in the
    /// other world.
    /// </summary>
    private static PlayerMovement? CopyOf(GameWorld game, PlayerMovement owner) =>
        game.World.Scenes.Active.FindComponents<NetView>().Find(v => v.ViewId == owner.m_NetView!.ViewId)?.GetComponent<PlayerMovement>();
}
