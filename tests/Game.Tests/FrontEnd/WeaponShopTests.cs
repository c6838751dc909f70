/*
 * Checks the weapon shop: buying with a confirming second press, equipping owned weapons, and
 * carrying the choice into a level. Tests prepare funds and a weapon table in the preferences,
 * reopen the menu, and press weapon buttons by name. The results are compared both in the menu's
 * weapon rows and in the table read back from the store. In the table, avail marks a weapon as
 * owned and en as equipped.
 */
using Sectorfall.Game.FrontEnd;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.FrontEnd;

public sealed class WeaponShopTests : IDisposable
{
    /// <summary>
    /// These numbers index the stored table and the menu's weapon rows alike, and are also the
    /// values kept in LastWeapon.
    /// </summary>
    private const int Rifle = 4;
    private const int Pp90 = 5;
    private const int Pistole = 7;
    private const int Shotgun = 3;

    private readonly GameWorld game = new();
    private readonly MenuHands hands;

    public WeaponShopTests()
    {
        hands = new MenuHands(game);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Loads the table anew on each use, so the checks see what was saved and not the menu's copy
    /// in memory.
    /// </summary>
    private Constants.WeaponsClass StoredTable => Constants.LoadWeaponsClass(game.Preferences, new Log(), new Constants.WeaponsClass());

    [Fact]
    public void ARifle_IsBoughtWithTwoPresses_AndEquippedInPlaceOfTheOtherLongGunOfItsSlot()
    {
        var table = new Constants.WeaponsClass();
        // The player starts out owning and carrying the Pp90, which gives the rifle something to
        // replace.
        table.wConf[Pp90].avail = table.wConf[Pp90].en = true;
        Constants.SaveWeaponsClass(game.Preferences, table);
        StoredKeys.TotalFunds.Write(game.Preferences, 500);
        var menu = hands.Reopen();
        hands.Click("Main WEAPON SHOP");

        hands.Click("Weapon rifle");
        Assert.StartsWith("Tap to confirm", menu.weapons[Rifle].Caption.Value);
        // The first press only arms the offer. The second takes the price of 400, leaving 100 of
        // the 500.
        Assert.Equal(500, StoredKeys.TotalFunds.Read(game.Preferences));
        hands.Click("Weapon rifle");

        Assert.Equal(100, StoredKeys.TotalFunds.Read(game.Preferences));
        Assert.Equal("Available funds:  100 z", menu.totalFunds!.Value);
        var stored = StoredTable.wConf;
        Assert.True(stored[Rifle].avail && stored[Rifle].en);
        // The replaced weapon stays owned and is merely unequipped; the pistol, in a different
        // slot, is not touched.
        Assert.True(stored[Pp90].avail && !stored[Pp90].en);
        Assert.True(stored[Pistole].en);
        Assert.False(menu.weapons[Rifle].buyTint.ActiveSelf);
        Assert.Equal("EQUIPPED", menu.weapons[Rifle].State.Value);
        Assert.Equal("OWNED", menu.weapons[Pp90].State.Value);
        Assert.True(menu.weapons[Rifle].weaponModel!.ActiveSelf);
        Assert.False(menu.weapons[Pp90].weaponModel!.ActiveSelf);
        Assert.Equal(Rifle, StoredKeys.LastWeapon.Read(game.Preferences));
    }

    [Fact]
    public void TheOffer_CountsDownAndLapsesAfterFourAndAHalfSeconds()
    {
        StoredKeys.TotalFunds.Write(game.Preferences, 500);
        var menu = hands.Reopen();
        hands.Click("Main WEAPON SHOP");
        var captions = new List<string>();

        hands.Click("Weapon rifle");
        // Five seconds of frames outlast the offer of four and a half. A caption is kept only when
        // it changes, which turns 300 frames into a short sequence. The time left is rounded up,
        // so 4.5 seconds begins as 5 and the last second reads 1 until BUY returns.
        for (var frame = 0; frame < 5 * 60; frame++)
        {
            var caption = menu.weapons[Rifle].Caption.Value;
            if (captions.Count == 0 || captions[^1] != caption)
            {
                captions.Add(caption);
            }

            game.World.Step(1f / 60);
        }

        Assert.Equal(["Tap to confirm, 5", "Tap to confirm, 4", "Tap to confirm, 3", "Tap to confirm, 2", "Tap to confirm, 1", "BUY"], captions);
        // With no offer open the armed index is -1.
        Assert.Equal((-1, false), (menu.numArmed, menu.buyArmed));

        // A press after the lapse starts a new offer, so it costs nothing and buys nothing.
        hands.Click("Weapon rifle");
        Assert.Equal(500, StoredKeys.TotalFunds.Read(game.Preferences));
        Assert.False(StoredTable.wConf[Rifle].avail);
        Assert.Equal(Rifle, menu.numArmed);
    }

    /// <summary>
    /// The rifle costs 400, so 399 is one short. God mode grants it anyway and leaves the funds as
    /// they were, even at 0.
    /// </summary>
    [Theory]
    [InlineData(399, false)]
    [InlineData(399, true)]
    [InlineData(0, true)]
    public void APurchase_IsRefusedWithoutTheFunds_UnlessInGodMode(int funds, bool god)
    {
        StoredKeys.TotalFunds.Write(game.Preferences, funds);
        StoredKeys.GodMode.Write(game.Preferences, god ? 1 : 0);
        var menu = hands.Reopen();
        hands.Click("Main WEAPON SHOP");

        hands.Click("Weapon rifle");
        hands.Click("Weapon rifle");

        Assert.Equal(god, StoredTable.wConf[Rifle].avail);
        Assert.Equal(funds, StoredKeys.TotalFunds.Read(game.Preferences));
        Assert.Equal(god ? "EQUIPPED" : "", menu.weapons[Rifle].State.Value);
        // The confirm caption goes on with a countdown, so just its first 14 characters are
        // compared; BUY takes 3.
        Assert.Equal(god ? "Tap to confirm" : "BUY", menu.weapons[Rifle].Caption.Value[..(god ? 14 : 3)]);
    }

    [Fact]
    public void PressingTheOwnedPistol_EquipsIt_WithoutChangingTheShowcase()
    {
        var table = new Constants.WeaponsClass();
        // Weapon 8 is equipped in the pistol's slot, so equipping the pistol has to unequip it.
        table.wConf[8].avail = table.wConf[8].en = true;
        table.wConf[Pistole].en = false;
        Constants.SaveWeaponsClass(game.Preferences, table);
        StoredKeys.LastWeapon.Write(game.Preferences, Pp90);
        var menu = hands.Reopen();
        hands.Click("Main WEAPON SHOP");

        hands.Click("Weapon pistole");

        Assert.True(StoredTable.wConf[Pistole].en);
        Assert.False(StoredTable.wConf[8].en);
        // Unlike the bought rifle, the pistol is not recorded as the last weapon, so the Pp90
        // remains the model on show.
        Assert.Equal(Pp90, StoredKeys.LastWeapon.Read(game.Preferences));
        Assert.True(menu.weapons[Pp90].weaponModel!.ActiveSelf);
    }

    [Fact]
    public void AWeaponBought_IsInHand_InTheNextLevel()
    {
        StoredKeys.TotalFunds.Write(game.Preferences, 2000);
        // Skips the tutorial, so that the sector click below loads map1 itself.
        StoredKeys.TutorPassed.Write(game.Preferences, 1);
        hands.Reopen();
        hands.Click("Main WEAPON SHOP");
        hands.Click("Weapon shotgun");
        hands.Click("Weapon shotgun");

        hands.Click("Main PLAY ALONE");
        hands.Click("Tab map1");
        hands.Click("Sector 0");
        // The purchase reaches the level through the stored table: the spawned character's second
        // long-gun slot must hold index 3, the shotgun.
        game.Steps.WaitUntil("the character carries the shotgun in its second long-gun slot",
            () => game.Spawn?.LocalPlayer?.GetComponentInChildren<WeaponManager>() is { rifle2_ID: Shotgun }, frames: 300);
    }
}
