/*
 * Follows the ammunition numbers from the gun in hand to the display. The range supplies a player,
 * guns and a wall to shoot at; each test clicks or presses keys, lets frames pass, and compares
 * the HUD's counters or texts with the gun's own fields. A frame must run after each change before
 * the display is read.
 */
using Sectorfall.Game.Hud;
using Sectorfall.Game.Tests.Weapons;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game.Tests.Hud;

/// <summary>The display shows the rounds of the real gun in hand as it fires, reloads and changes hands.</summary>
public sealed class HudAmmunitionTests : IDisposable
{
    private readonly GunRange range = new("rifle");

    public HudAmmunitionTests()
    {
        Hud.f_health = 100f;
        range.WallAhead();
    }

    public void Dispose() => range.Dispose();

    private HUDProcessing Hud => range.Player.Hud;

    [Fact]
    public void ThePistolsRounds_ShowAndCountDownWithEachShot_AndAReloadShowsTheFreshMagazine()
    {
        var gun = range.Gun;
        range.Player.Frames(1);
        Assert.Equal(Shown(gun), (Hud.cartridges!.Value, Hud.ammo!.Value));
        var before = gun.currentAmmo;

        range.Click();
        range.Player.Frames(1);
        Assert.Equal(before - 1, Hud.i_currentAmmo);
        Assert.Equal(Shown(gun), (Hud.cartridges.Value, Hud.ammo.Value));

        range.Seconds(0.5f);
        // With the magazine emptied by hand, the next click reloads instead of firing, so the
        // display must show a full magazine.
        gun.currentAmmo = 0;
        range.Click();
        range.Player.Frames(1);
        Assert.Equal((gun.ammoInCartidge, gun.cartridges), (Hud.i_currentAmmo, Hud.i_currentCartridges));
        Assert.Equal(Shown(gun), (Hud.cartridges.Value, Hud.ammo.Value));
    }

    [Fact]
    public void AnotherGunInHand_ShowsItsOwnRounds()
    {
        var pistol = range.Gun;
        range.Player.Hold(Key.Q, 2);
        // The change of guns takes a while, so the test waits up to 180 frames for another gun to
        // be in hand.
        range.Player.Game.Steps.WaitUntil("the rifle in hand", () => range.Gun != pistol, frames: 180);
        range.Player.Frames(1);

        var rifle = range.Gun;
        Assert.Equal((rifle.currentAmmo, rifle.cartridges, rifle.ammoInCartidge), (Hud.i_currentAmmo, Hud.i_currentCartridges, Hud.i_ammoInCartridge));
        Assert.Equal(Shown(rifle), (Hud.cartridges!.Value, Hud.ammo!.Value));
    }

    [Fact]
    public void TheLastRoundFired_WithNoSpareMagazine_BlinksOutOfAmmunition()
    {
        // One round and no spare magazine: the click brings both counts to 0, which switches the
        // warning on.
        var gun = range.Gun;
        (gun.currentAmmo, gun.cartridges) = (1, 0);
        range.Click();
        range.Player.Frames(1);

        Assert.Equal((0, 0), (Hud.i_currentAmmo, Hud.i_currentCartridges));
        Assert.True(Hud.emptyEffect!.ActiveSelf);
    }

    [Fact]
    public void WhileTheSettingsAreOpen_NoGunFires()
    {
        var gun = range.Gun;
        var rounds = gun.currentAmmo;
        Tap(Key.F2);
        range.Click();
        range.Seconds(0.5f);
        Assert.Equal(rounds, gun.currentAmmo);

        // The second tap closes the settings. The same click now costs one round, which proves
        // that the first one failed because of the settings.
        Tap(Key.F2);
        range.Click();
        range.Seconds(0.5f);
        Assert.Equal(rounds - 1, gun.currentAmmo);
    }

    /// <summary>
    /// Uses the HUD's own AmmoText, so these tests check that the right numbers arrive; how they
    /// are formatted is not tested here.
    /// </summary>
    private static (string Magazine, string Carried) Shown(GunShootingBase gun) =>
        (gun.currentAmmo.ToString(), HUDProcessing.AmmoText(gun.currentAmmo, gun.ammoInCartidge, gun.cartridges));

    /// <summary>
    /// One frame held and one released, so that a later tap counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        range.Player.Hold(key, 1);
        range.Player.Frames(1);
    }
}
