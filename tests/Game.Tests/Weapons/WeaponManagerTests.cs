/*
 * Checks which weapons a character carries, which one is in hand and when a switch or pickup takes
 * effect. WeaponRig equips the named classes, PressQ or MSG_WeaponPicked starts a change, and
 * Seconds moves time to just before and just after each expected step. Slot numbers change at
 * once, the shown weapon later, and the left hand's grip last. Tests that measure such steps first
 * let 1.5 s pass, so that the character's own start does not mix with them.
 */
using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Game.Weapons;

namespace Sectorfall.Game.Tests.Weapons;

public sealed class WeaponManagerTests
{
    /// <summary>
    /// These numbers index WeaponManager.weapons and the entries of wp.wConf alike, in the order of
    /// Constants.weaponClassNames.
    /// </summary>
    private const int Sniper = 0;
    private const int Flamer = 2;
    private const int Shotgun = 3;
    private const int Rifle = 4;
    private const int Pistole = WeaponRig.Pistole;
    /// <summary>
    /// Compared as a whole line, so any change to the logged text or its numbers fails the first
    /// test.
    /// </summary>
    private const string CleanFlush = "Class FLUSHED, name: weaponsClass flushCMD: 0 strlen: 0";

    [Fact]
    public void CleanProfile_TheFirstLevelStartStoresTheDefaultTableOnce_AndTheNextStartLoadsItSilently()
    {
        using var rig = new PlayerRig("map_template", 0);
        var store = rig.Game.Preferences;
        Assert.Single(rig.Game.Lines.Messages, m => m == CleanFlush);
        Assert.Equal(Constants.getWeaponsB64(new Constants.WeaponsClass()), store.GetString("weaponsClass"));

        var first = rig.Character;
        OfflineLaunch.Start(rig.World, "map_template", 1);
        // The old character can still be the local player for a while, so the wait asks for a
        // different one that is also ready.
        rig.Game.Steps.WaitUntil("a new character", () => rig.Game.Spawn?.LocalPlayer is { } p && p != first && p.GetComponent<PlayerMovement>()!.isReady, frames: 300);
        rig.Frames(60);

        // The prefix matches any line about a class, so the second start may add none, whether for
        // storing or for loading.
        Assert.Single(rig.Game.Lines.Messages, m => m.StartsWith("Class ", StringComparison.Ordinal));
        var weapons = rig.Game.Spawn!.LocalPlayer!.GetComponent<WeaponManager>()!;
        // -1 marks an empty slot.
        Assert.Equal((Pistole, -1, -1), (weapons.pistol_ID, weapons.rifle1_ID, weapons.rifle2_ID));
    }

    [Fact]
    public void Start_CarriesTheEquippedClasses_ShowsOnlyThePistol_AndTellsItsCode()
    {
        using var rig = new WeaponRig("rifle", "shotgun");
        rig.Seconds(1.5f);

        // Each class has a slot of its own kind: the rifle goes to the first rifle slot and the
        // shotgun to the second.
        Assert.Equal((Pistole, Rifle, Shotgun), (rig.Weapons.pistol_ID, rig.Weapons.rifle1_ID, rig.Weapons.rifle2_ID));
        Assert.Equal([rig.Weapons.weapons[Pistole]], rig.InHand());
        Assert.Equal(38, rig.Movement.weaponType);
        Assert.Same(rig.GripOf(Pistole), rig.Movement.LHandIK_Weapon);
    }

    [Fact]
    public void Q_SwitchesWithTheSequenceTimings_PistolToRifle1ToRifle2ToPistol()
    {
        using var rig = new WeaponRig("rifle", "shotgun");
        rig.Seconds(1.5f);
        var weapons = rig.Weapons.weapons;

        // From the pistol: at once the new slot and a free left hand, the swap after 0.6 s, the grip 0.7 s later.
        rig.PressQ();
        // The slot is already the new one while the pistol is still shown, so weaponNumber does
        // not tell which weapon is visible.
        Assert.Equal((1, 1), (rig.Weapons.weaponNumber, rig.Movement.weaponSlot));
        Assert.Null(rig.Movement.LHandIK_Weapon);
        // 0.55 s is just short of the swap at 0.6 s, and the next 0.1 s passes it.
        rig.Seconds(0.55f);
        Assert.Equal([weapons[Pistole]], rig.InHand());
        rig.Seconds(0.1f);
        Assert.Equal([weapons[Rifle]], rig.InHand());
        Assert.Equal(1f, rig.WeaponNumberParameter);
        // Now 1.25 s after the press, still short of 0.6 + 0.7 = 1.3 s; the next step reaches 1.35
        // s. The weapon's code changes together with the grip, not with the swap.
        rig.Seconds(0.6f);
        Assert.Null(rig.Movement.LHandIK_Weapon);
        Assert.Equal(38, rig.Movement.weaponType);
        rig.Seconds(0.1f);
        Assert.Same(rig.GripOf(Rifle), rig.Movement.LHandIK_Weapon);
        Assert.Equal(380, rig.Movement.weaponType);

        // From a rifle slot both delays are 0.7 s.
        rig.PressQ();
        Assert.Equal((2, 2), (rig.Weapons.weaponNumber, rig.Movement.weaponSlot));
        // 0.65 s is just short of this slot's 0.7 s, and 0.75 s is past it. The grip follows in
        // the same way: absent at 1.35 s, there at 1.45 s, due at 1.4 s.
        rig.Seconds(0.65f);
        Assert.Equal([weapons[Rifle]], rig.InHand());
        rig.Seconds(0.1f);
        Assert.Equal([weapons[Shotgun]], rig.InHand());
        rig.Seconds(0.6f);
        Assert.Null(rig.Movement.LHandIK_Weapon);
        rig.Seconds(0.1f);
        Assert.Same(rig.GripOf(Shotgun), rig.Movement.LHandIK_Weapon);
        Assert.Equal(442, rig.Movement.weaponType);

        rig.PressQ();
        Assert.Equal((0, 0), (rig.Weapons.weaponNumber, rig.Movement.weaponSlot));
        // Leaving the second rifle slot takes 0.7 s as well, so the delay depends on the slot
        // being left and not on the one drawn.
        rig.Seconds(0.65f);
        Assert.Equal([weapons[Shotgun]], rig.InHand());
        rig.Seconds(0.1f);
        Assert.Equal([weapons[Pistole]], rig.InHand());
        Assert.Equal(0f, rig.WeaponNumberParameter);
        rig.Seconds(0.7f);
        Assert.Same(rig.GripOf(Pistole), rig.Movement.LHandIK_Weapon);
        Assert.Equal(38, rig.Movement.weaponType);
    }

    [Fact]
    public void Switch_PlaysTheUpperBodySwitch_ThenTheAimPoseOfTheNewSlot()
    {
        using var rig = new WeaponRig("rifle");
        rig.Seconds(1.5f);
        var anim = rig.Movement.anim!;

        rig.PressQ();
        // Well before the swap at 0.6 s, so the Switch state must be playing on layer 1, with the
        // left hand fully released from its grip.
        rig.Seconds(0.35f);
        Assert.True(anim.GetCurrentStateInfo(1).IsName("Switch"), anim.GetCurrentStateInfo(1).ShortName);
        Assert.Equal(0f, rig.Movement.blendIK);
        rig.Seconds(1.5f);

        Assert.True(anim.GetCurrentStateInfo(1).IsName("Aim"), anim.GetCurrentStateInfo(1).ShortName);
        Assert.Equal(1f, rig.WeaponNumberParameter);
    }

    public static TheoryData<int> EveryWeaponClass => new(Enumerable.Range(0, 10));

    [Theory]
    [MemberData(nameof(EveryWeaponClass))]
    public void EveryWeapon_InHand_HasTheLeftHandEasedOntoItsGrip(int index)
    {
        using var rig = new WeaponRig();
        rig.Seconds(1.5f);

        // The pickup call puts any class in hand without equipping it first. Classes for the
        // pistol slot replace the weapon in hand, and the others go through a switch.
        rig.Weapons.MSG_WeaponPicked(Constants.weaponClassNames[index], index);
        // Longer than any swap and grip delay together, which leaves time for blendIK to ease up
        // to 1.
        rig.Seconds(3f);

        Assert.Equal([rig.Weapons.weapons[index]], rig.InHand());
        Assert.True(rig.Movement.blendIK > 0.99f, $"{rig.Movement.blendIK}");
        var hand = rig.Player.Character.FindDeep("LeftHand")!.Transform.Position;
        var grip = rig.GripOf(index).Transform.Position;
        // The hand itself is measured, because a full blend alone would not show that it reaches
        // the grip.
        Assert.True(Vector3.Distance(hand, grip) < 0.02f, $"{Constants.weaponClassNames[index]}: the left hand at {hand} is {Vector3.Distance(hand, grip)} m from its grip {grip}");
    }

    /// <summary>
    /// Empty slots are skipped: with only the shotgun, which sits in slot 2, Q goes 2, 0, 2 and
    /// never stops at 1. With nothing but the pistol each press comes back to slot 0, and the grip
    /// must still be taken again.
    /// </summary>
    [Theory]
    [InlineData(new[] { "rifle", "shotgun" }, new[] { 1, 2, 0, 1 })]
    [InlineData(new[] { "shotgun" }, new[] { 2, 0, 2 })]
    [InlineData(new[] { "minigun" }, new[] { 1, 0, 1 })]
    [InlineData(new string[0], new[] { 0, 0 })]
    public void Q_GoesToTheNextOccupiedSlot_AndShowsOnlyItsWeapon(string[] equipped, int[] slots)
    {
        using var rig = new WeaponRig(equipped);
        rig.Seconds(1.5f);

        foreach (var slot in slots)
        {
            rig.PressQ();
            rig.Seconds(1.5f);
            var id = slot switch { 0 => rig.Weapons.pistol_ID, 1 => rig.Weapons.rifle1_ID, _ => rig.Weapons.rifle2_ID };
            Assert.Equal((slot, slot), (rig.Weapons.weaponNumber, rig.Movement.weaponSlot));
            Assert.Equal([rig.Weapons.weapons[id]], rig.InHand());
            Assert.Same(rig.GripOf(id), rig.Movement.LHandIK_Weapon);
        }
    }

    [Fact]
    public void ASecondPress_DuringASwitch_StartsTheNextSwitchFromTheNewSlot_AndBothEndInTheLastWeapon()
    {
        using var rig = new WeaponRig("rifle", "shotgun");
        rig.Seconds(1.5f);

        rig.PressQ();
        // The second press comes 0.2 s into the first switch and counts from slot 1, so its own
        // swap is due 0.7 s later, at about 0.9 s.
        rig.Seconds(0.2f);
        rig.PressQ();
        Assert.Equal(2, rig.Weapons.weaponNumber);
        // At about 0.7 s the first swap, due at 0.6 s, has still been carried out: the second
        // press does not cancel it, though the slot is already 2.
        rig.Seconds(0.5f);
        Assert.Equal([rig.Weapons.weapons[Rifle]], rig.InHand());
        rig.Seconds(2f);

        Assert.Equal([rig.Weapons.weapons[Shotgun]], rig.InHand());
        Assert.Same(rig.GripOf(Shotgun), rig.Movement.LHandIK_Weapon);
        Assert.Equal((2, 442), (rig.Movement.weaponSlot, rig.Movement.weaponType));
    }

    [Fact]
    public void Flamethrower_InHand_HasNoGun_SoItsCodeIs666()
    {
        using var rig = new WeaponRig("flamer");
        rig.Seconds(1.5f);

        rig.PressQ();
        rig.Seconds(1.5f);

        Assert.Equal([rig.Weapons.weapons[Flamer]], rig.InHand());
        // The code is normally read from the weapon's gun; a weapon without one gets this constant
        // instead.
        Assert.Equal(WeaponManager.NoGunWeaponType, rig.Movement.weaponType);
    }

    [Fact]
    public void PickUp_ForTheSlotInHand_SwapsAfter07Seconds_AndTakesTheGrip03SecondsLater()
    {
        using var rig = new WeaponRig();
        rig.Seconds(1.5f);
        const int Desert = 8;

        // The desert belongs in the pistol slot, which is the one in hand, so the weapon is
        // replaced in place and no slot changes.
        rig.Weapons.MSG_WeaponPicked("desert", Desert);
        Assert.Null(rig.Movement.LHandIK_Weapon);
        rig.Seconds(0.65f);
        Assert.Equal([rig.Weapons.weapons[Pistole]], rig.InHand());
        rig.Seconds(0.1f);
        Assert.Equal([rig.Weapons.weapons[Desert]], rig.InHand());
        Assert.Null(rig.Movement.LHandIK_Weapon);
        // Now 1.05 s after the pickup, just past 0.7 + 0.3 = 1 s.
        rig.Seconds(0.3f);

        Assert.Same(rig.GripOf(Desert), rig.Movement.LHandIK_Weapon);
        Assert.Equal(Desert, rig.Weapons.pistol_ID);
        // A slot holds one class, so the new one becomes owned and equipped while the displaced
        // one loses both flags.
        Assert.True(rig.Weapons.wp.wConf[Desert] is { avail: true, en: true });
        Assert.True(rig.Weapons.wp.wConf[Pistole] is { avail: false, en: false });
        // The pick keeps the displaced weapon's code until the next switch.
        Assert.Equal(38, rig.Movement.weaponType);
        // The stored profile still holds the default table: a pickup changes the carried weapons
        // but is not saved.
        Assert.Equal(Constants.getWeaponsB64(new Constants.WeaponsClass()), rig.Player.Game.Preferences.GetString("weaponsClass"));
    }

    [Fact]
    public void PickUp_ForAnotherSlot_SwitchesThereWithTheOrdinarySequence()
    {
        using var rig = new WeaponRig();
        rig.Seconds(1.5f);

        // The sniper belongs in the second rifle slot, so this runs the switch from the pistol,
        // with its swap at 0.6 s and its grip at 1.3 s.
        rig.Weapons.MSG_WeaponPicked("sniper", Sniper);
        Assert.Equal((2, 2), (rig.Weapons.weaponNumber, rig.Movement.weaponSlot));
        rig.Seconds(0.55f);
        Assert.Equal([rig.Weapons.weapons[Pistole]], rig.InHand());
        rig.Seconds(0.1f);
        Assert.Equal([rig.Weapons.weapons[Sniper]], rig.InHand());
        rig.Seconds(0.7f);

        Assert.Same(rig.GripOf(Sniper), rig.Movement.LHandIK_Weapon);
        Assert.Equal(50, rig.Movement.weaponType);
        Assert.Equal(Sniper, rig.Weapons.rifle2_ID);
    }

    [Fact]
    public void PickUp_OfTheClassAlreadyInHand_KeepsItOwnedEquippedAndShown()
    {
        using var rig = new WeaponRig();
        rig.Seconds(1.5f);

        // Old and new class share one table entry here. Clearing the displaced weapon after
        // setting the new one would leave the pistol neither owned nor equipped.
        rig.Weapons.MSG_WeaponPicked("pistole", Pistole);
        rig.Seconds(1.1f);

        Assert.Equal(Pistole, rig.Weapons.pistol_ID);
        Assert.True(rig.Weapons.wp.wConf[Pistole] is { avail: true, en: true });
        Assert.Equal([rig.Weapons.weapons[Pistole]], rig.InHand());
        Assert.Same(rig.GripOf(Pistole), rig.Movement.LHandIK_Weapon);
    }

    /// <summary>
    /// The first two rows give a valid number under a wrong or empty name; the others give numbers
    /// outside 0 to 9, up to both ends of int.
    /// </summary>
    [Theory]
    [InlineData("rifle", Shotgun)]
    [InlineData("", Rifle)]
    [InlineData("pistole", -1)]
    [InlineData("pistole", 10)]
    [InlineData("trusty44", int.MaxValue)]
    [InlineData("sniper", int.MinValue)]
    public void PickUp_WithANameOrNumberThatDoNotMatch_IsRefusedWithTheErrorLine(string name, int number)
    {
        using var rig = new WeaponRig("rifle");
        rig.Seconds(1.5f);
        var table = rig.Weapons.wp.wConf.ToArray();

        rig.Weapons.MSG_WeaponPicked(name, number);
        rig.Seconds(1.5f);

        Assert.Single(rig.Player.Game.Lines.Messages, m => m.StartsWith("Wrong weapon name! " + name + " != ", StringComparison.Ordinal));
        Assert.Equal(table, rig.Weapons.wp.wConf);
        Assert.Equal((Pistole, Rifle, -1, 0), (rig.Weapons.pistol_ID, rig.Weapons.rifle1_ID, rig.Weapons.rifle2_ID, rig.Weapons.weaponNumber));
        Assert.Equal([rig.Weapons.weapons[Pistole]], rig.InHand());
        // A number outside the table must be refused before it is used as an index; an exception
        // from that would show up as a fault here.
        Assert.False(rig.World.Log.HasFaults, string.Join("\n", rig.World.Log.Faults));
    }

    [Fact]
    public void BotsRandomWeapon_IsAlwaysAClassFrom4To8()
    {
        using var rig = new WeaponRig();
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // The flags are copied out before the pick, because the pick changes the table they
            // come from.
            var before = rig.Weapons.wp.wConf.Select(w => w.en).ToArray();
            rig.Weapons.SpawnRandomWeapon();
            rig.Seconds(0.05f);
            // Only a class that was not equipped before is counted, so drawing one already carried
            // adds nothing in that round.
            var picked = Enumerable.Range(0, 10).Where(c => rig.Weapons.wp.wConf[c].en && !before[c]).ToList();
            seen.UnionWith(picked);
        }

        rig.Seconds(1.5f);
        Assert.All(seen, c => Assert.InRange(c, WeaponManager.FirstBotWeapon, WeaponManager.LastBotWeapon));
        // With the next check this shows that the draw varies: over 40 rounds it must give a class
        // from 4 or 5 and also one from 6 or 8.
        Assert.Contains(seen, c => c is 4 or 5);
        Assert.Contains(seen, c => c is 6 or 8);
        // No class drawn for a bot may land in the second rifle slot, which is still empty after
        // all the rounds.
        Assert.Equal(-1, rig.Weapons.rifle2_ID);
    }
}
