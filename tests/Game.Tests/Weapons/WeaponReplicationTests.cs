/*
 * Plays one room with two or three clients and checks which weapons a remote copy of a character
 * shows. Every test stores a different loadout for each client, enters the level in a chosen order
 * and polls with Until, since a change on the owner reaches the others some frames later. Local
 * finds the character a client plays, CopyOf finds another client's view of it, and InHand reduces
 * the active weapon entities to one class index. The stored loadouts differ so that a copy built
 * from the viewer's own table would be noticed.
 */
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Weapons;

/// <summary>What the other clients see of a character's weapons: the owner's loadout and the weapon in its hand.</summary>
public sealed class WeaponReplicationTests
{
    private const string Level = "map_template";
    /// <summary>
    /// Row indices of the class table. The same index picks the row in wConf and the entity in the
    /// weapons list, so InHand can be compared with them directly.
    /// </summary>
    private const int Shotgun = 3;
    private const int Rifle = 4;
    private const int Pistole = WeaponRig.Pistole;

    [Fact]
    public void TheGuest_AndALateJoiner_SeeTheOwnersLoadout_AndTheWeaponInItsHand()
    {
        using var server = new ServerRig();
        var master = server.Player("master");
        var guest = server.Player("guest");
        var late = server.Player("late");
        WeaponRig.Store(master.Preferences, "rifle", "shotgun");
        WeaponRig.Store(guest.Preferences, "sniper");
        WeaponRig.Store(late.Preferences, "minigun", "flamer");
        server.EnterLevel(master, Level, create: true);
        server.EnterLevel(guest, Level, create: false);
        var owner = Local(master);
        // Storing the loadout merely flags rows, so the order of the names passed to Store does
        // not decide which weapon becomes rifle1. Here the rifle (4) comes first and the shotgun
        // (3) second.
        server.Until("the guest's copy carries the owner's loadout with the pistol in hand", () =>
            CopyOf(guest, master) is { pistol_ID: Pistole, rifle1_ID: Rifle, rifle2_ID: Shotgun } copy && InHand(copy) == Pistole);
        // The character sends its buttons from a second after its start on.
        server.Until("the owner's buttons go out", () => master.World.Time.GameTime > 2.5f);

        PressWeapon(server, owner);
        server.Until("the owner holds the rifle", () => InHand(owner) == Rifle && owner.pm!.LHandIK_Weapon is not null);
        server.Until("the guest's copy holds the rifle", () => InHand(CopyOf(guest, master)!) == Rifle);

        // The switch to the rifle happened before this client entered, so its copy can't have
        // watched it: both the loadout and the current weapon have to reach it on joining.
        server.EnterLevel(late, Level, create: false);
        server.Until("the late joiner's copy holds the rifle of the owner's loadout", () =>
            CopyOf(late, master) is { pistol_ID: Pistole, rifle1_ID: Rifle, rifle2_ID: Shotgun, weaponNumber: 1 } copy
            && InHand(copy) == Rifle && copy.pm!.LHandIK_Weapon is not null);
        // The three IDs cover just the equipped weapons; this compares the whole table row by row.
        Assert.Equal(owner.wp.wConf, CopyOf(late, master)!.wp.wConf);

        PressWeapon(server, owner);
        server.Until("every copy follows to the shotgun", () =>
            InHand(owner) == Shotgun && InHand(CopyOf(guest, master)!) == Shotgun && InHand(CopyOf(late, master)!) == Shotgun);
        // Showing the owner's loadout must not overwrite what the viewers have stored for
        // themselves.
        Assert.Equal(WeaponRig.Stored("sniper"), guest.Preferences.GetString("weaponsClass"));
        Assert.Equal(WeaponRig.Stored("minigun", "flamer"), late.Preferences.GetString("weaponsClass"));
    }

    [Fact]
    public void AnUnusableTableFromTheOwner_GivesItsCopyTheDefaultLoadout_AndLeavesTheGuestsOwnTableAlone()
    {
        using var server = new ServerRig();
        var master = server.Player("master");
        var guest = server.Player("guest");
        WeaponRig.Store(master.Preferences, "rifle", "shotgun");
        WeaponRig.Store(guest.Preferences, "sniper");
        server.EnterLevel(master, Level, create: true);
        var owner = Local(master);
        server.Until("the owner holds the pistol", () => InHand(owner) == Pistole);
        // A broken or hostile owner: every class in slot 7, buffered in place of its real loadout.
        var slotSeven = CraftedWeaponsTable.TextOf(t => [.. t.Select(w => w with { slot = 7, en = true })]);
        // The guest has not entered yet. Being buffered, the call is delivered to it when it
        // joins, which is how the bad table meets a newly made copy.
        owner.m_NetView!.CallBuffered(nameof(WeaponManager.RPC_SetWeapons), CallTarget.Others, slotSeven);
        server.Until("a few frames", () => master.World.Time.GameTime > 3f, frames: 300);

        server.EnterLevel(guest, Level, create: false);
        server.Until("the guest's copy has the default loadout", () =>
            CopyOf(guest, master) is { pistol_ID: Pistole, rifle1_ID: -1, rifle2_ID: -1 } copy && InHand(copy) == Pistole);

        Assert.Equal(new Constants.WeaponsClass().wConf, CopyOf(guest, master)!.wp.wConf);
        // The load error shows that the table arrived and was refused; without it, default weapons
        // could also mean that nothing was received.
        Assert.Contains("Class load ERROR, name: weaponsClass", guest.Lines.Messages);
        Assert.DoesNotContain(guest.Lines.Messages, m => m.StartsWith("Class FLUSHED", StringComparison.Ordinal));
        Assert.Equal(WeaponRig.Stored("sniper"), guest.Preferences.GetString("weaponsClass"));
    }

    [Fact]
    public void ALoadout_SentForACharacterByAnyoneButItsOwner_IsDropped()
    {
        using var server = new ServerRig();
        var master = server.Player("master");
        var guest = server.Player("guest");
        WeaponRig.Store(master.Preferences, "rifle", "shotgun");
        server.EnterLevel(master, Level, create: true);
        server.EnterLevel(guest, Level, create: false);
        var owner = Local(master);
        server.Until("the guest's copy of the master's character", () => CopyOf(guest, master) is { rifle1_ID: Rifle });

        // A well-formed table with the sniper on and all other rows off. Were it accepted, the
        // master would lose its rifle and shotgun, which the assertions below would show.
        var sniperOnly = Constants.getWeaponsB64(new Constants.WeaponsClass { wConf = [.. new Constants.WeaponsClass().wConf.Select(w => w with { en = w.name == "sniper" })] });
        CopyOf(guest, master)!.m_NetView!.Call(nameof(WeaponManager.RPC_SetWeapons), CallTarget.Others, sniperOnly);
        // Waiting for the master's log line proves the call arrived, so an unchanged loadout means
        // it was dropped and not merely late.
        server.Until("the master has heard it", () => master.Lines.Messages.Any(m => m.StartsWith("RPC_SetWeapons from player", StringComparison.Ordinal)));
        server.Until("a second more", () => true, frames: 60);

        Assert.Equal((Pistole, Rifle, Shotgun), (owner.pistol_ID, owner.rifle1_ID, owner.rifle2_ID));
        Assert.True(owner.wp.wConf[Rifle].en);
    }

    /// <summary>
    /// Holds the button for three steps, then releases it for one, so that the next call begins
    /// from a released button and counts as a new press.
    /// </summary>
    private static void PressWeapon(ServerRig server, WeaponManager weapons)
    {
        weapons.zInput!.updateButton("Weapon", true);
        for (var i = 0; i < 3; i++)
        {
            server.Step();
        }

        weapons.zInput.updateButton("Weapon", false);
        server.Step();
    }

    private static WeaponManager Local(GameWorld game) => game.Spawn!.LocalPlayer!.GetComponent<WeaponManager>()!;

    /// <summary>On <paramref name="game"/>, its copy of the character that <paramref name="owner"/> plays.</summary>
    private static WeaponManager? CopyOf(GameWorld game, GameWorld owner)
    {
        // Matches by the owner's actor in the room and skips views that are the client's own. The
        // result is null until the copy exists, which the property patterns in the waits treat as
        // not yet there.
        var actor = owner.World.Get<RoomService>().LocalActor;
        foreach (var player in game.World.Scenes.Active.FindAllWithTag("Player"))
        {
            if (player.GetComponent<NetView>() is { IsMine: false } view && view.OwnerActor == actor && player.GetComponent<WeaponManager>() is { } weapons)
            {
                return weapons;
            }
        }

        return null;
    }

    /// <summary>The class index of the one weapon entity active, or -1 when none or several are.</summary>
    private static int InHand(WeaponManager weapons)
    {
        // With entity 4 alone active the result is 4; with 4 and 7 both active it is -1, so a wait
        // goes on through a half-done change of weapons.
        var active = weapons.weapons.Select((w, i) => (w, i)).Where(p => p.w.ActiveSelf).ToList();
        return active is [var only] ? only.i : -1;
    }
}
