using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// The weapon shop over the weapon class table: a tile per class shows price, owned and equipped states; an unowned
/// weapon is bought with two presses (the first arms the purchase for 4.5 seconds with a countdown, the second within
/// that time confirms it); pressing an owned weapon equips it in its slot. The table is stored after every change.
/// </summary>
public sealed partial class MainMenu
{
    /// <summary>Steps of the confirmation countdown (one every 0.5 seconds, two per number).</summary>
    public const int ConfirmCountdown = 5;

    public const float ConfirmStepSeconds = 0.5f;

    public WeaponStruct[] weapons = [];

    /// <summary>The turntable that shows the chosen long gun while the shop is open.</summary>
    public Entity? showcase;

    /// <summary>The weapon class table; the stored one replaces the default before the first frame.</summary>
    public Constants.WeaponsClass wpClass = new();

    public bool buyArmed;

    /// <summary>The weapon whose purchase waits for confirmation; -1 when none.</summary>
    public int numArmed = -1;

    public void OnHover(int num) => weapons[num].Selector.SetActive(true);

    public void OnHoverExit(int num) => weapons[num].Selector.SetActive(false);

    /// <summary>Confirms an armed purchase or arms a new one; an owned weapon is equipped in its slot.</summary>
    public void OnWeaponPress(int num)
    {
        if (!wpClass.wConf[num].avail)
        {
            if (numArmed == num && buyArmed)
            {
                if (!buyConfirmed(num))
                {
                    return;
                }
            }
            else
            {
                buyWeapon(num);
                return;
            }
        }

        for (var i = 0; i < wpClass.wConf.Length; i++)
        {
            if (wpClass.wConf[i].slot == wpClass.wConf[num].slot && wpClass.wConf[i].en)
            {
                SetWeaponState(i, false);
            }
        }

        SetWeaponState(num, true);
        RefreshVisual(num);
        SaveSettings();
    }

    public void SetWeaponState(int num, bool state)
    {
        wpClass.wConf[num].en = state;
        RefreshWeaponState(num);
    }

    public void RefreshWeaponState(int num)
    {
        var tile = weapons[num];
        var weapon = wpClass.wConf[num];
        tile.Img.Color = weapon.avail && weapon.en ? tile.texEn : tile.texDis;
        tile.buyTint.SetActive(!weapon.avail);
        tile.State.Value = !weapon.avail ? "" : weapon.en ? "EQUIPPED" : "OWNED";
        if (!weapon.avail)
        {
            tile.Price.Value = weapon.price + " z";
        }
    }

    /// <summary>The showcase shows the model of a long gun (a pistol leaves it as it is) and remembers it.</summary>
    public void RefreshVisual(int num)
    {
        if (num < 0 || num >= weapons.Length || wpClass.wConf[num].slot == 0)
        {
            return;
        }

        for (var i = 0; i < weapons.Length; i++)
        {
            if (wpClass.wConf[i].slot != 0)
            {
                weapons[i].weaponModel?.SetActive(false);
            }
        }

        weapons[num].weaponModel?.SetActive(true);
        StoredKeys.LastWeapon.Write(Store, num);
    }

    /// <summary>Arms the purchase when the funds cover the price (or in god mode) and starts its countdown.</summary>
    public void buyWeapon(int num)
    {
        if (!godMode && StoredKeys.TotalFunds.Read(Store) < wpClass.wConf[num].price)
        {
            return;
        }

        weapons[num].Caption.Value = "Tap to confirm";
        buyArmed = true;
        numArmed = num;
        StartRoutine(ConfirmationTimer(num));
    }

    /// <summary>Pays for the weapon (nothing in god mode) and marks it owned; false when the funds no longer cover it.</summary>
    public bool buyConfirmed(int num)
    {
        var funds = StoredKeys.TotalFunds.Read(Store);
        var price = wpClass.wConf[num].price;
        if (!godMode)
        {
            if (funds < price)
            {
                return false;
            }

            funds -= price;
        }

        StoredKeys.TotalFunds.Write(Store, funds);
        numArmed = -1;
        buyArmed = false;
        wpClass.wConf[num].avail = true;
        SaveSettings();
        RefreshWeaponState(num);
        RefreshFunds();
        return true;
    }

    /// <summary>Stores the weapon class table and saves the store.</summary>
    public void SaveSettings()
    {
        Constants.SaveWeaponsClass(Store, wpClass);
        Store.Save();
    }

    private void SetUpShop()
    {
        wpClass = Constants.LoadWeaponsClass(Store, Log, new Constants.WeaponsClass());
        for (var i = 0; i < weapons.Length; i++)
        {
            weapons[i].Selector.SetActive(false);
            weapons[i].Img.Color = weapons[i].texDis;
            RefreshWeaponState(i);
        }

        RefreshVisual(StoredKeys.LastWeapon.Read(Store));
    }

    /// <summary>Counts down the armed purchase, the caption blinking; the offer lapses after 4.5 seconds.</summary>
    private IEnumerator<Wait> ConfirmationTimer(int num)
    {
        var caption = weapons[num].Caption;
        var remembered = caption.Color;
        var seconds = ConfirmCountdown;
        var blink = true;
        while (seconds > 0 && !wpClass.wConf[num].avail)
        {
            caption.Value = "Tap to confirm, " + seconds;
            if (blink)
            {
                seconds--;
                caption.Color = remembered * new UiColor(0.75f, 0.75f, 0.75f, 0.75f);
            }
            else
            {
                caption.Color = remembered;
            }

            blink = !blink;
            yield return Wait.Seconds(ConfirmStepSeconds);
        }

        numArmed = -1;
        buyArmed = false;
        caption.Value = "BUY";
        caption.Color = remembered;
    }
}
