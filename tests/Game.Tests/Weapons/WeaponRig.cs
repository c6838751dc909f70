using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Preferences;

namespace Sectorfall.Game.Tests.Weapons;

/// <summary>A level played offline with a stored weapon class table equipping the given classes besides the pistole.</summary>
public sealed class WeaponRig : IDisposable
{
    public WeaponRig(params string[] equipped)
    {
        Player = new PlayerRig("map_template", 0, store => Store(store, equipped));
        Weapons = Player.Character.GetComponent<WeaponManager>()!;
        Player.Game.Steps.WaitUntil("the pistol in hand", () => InHand() is [var pistol] && pistol == Weapons.weapons[Pistole], frames: 300);
    }

    public const int Pistole = 7;

    public PlayerRig Player { get; }

    public WeaponManager Weapons { get; }

    public PlayerMovement Movement => Player.Movement;

    public World World => Player.World;

    /// <summary>Stores the default table with <paramref name="equipped"/> owned and equipped as well; the store is saved.</summary>
    public static void Store(PreferencesStore store, params string[] equipped)
    {
        Constants.SaveWeaponsClass(store, Table(equipped));
        store.Save();
    }

    /// <summary>The stored text of the default table with <paramref name="equipped"/> owned and equipped as well.</summary>
    public static string Stored(params string[] equipped) => Constants.getWeaponsB64(Table(equipped));

    private static Constants.WeaponsClass Table(string[] equipped)
    {
        var table = new Constants.WeaponsClass();
        foreach (var name in equipped)
        {
            var i = Constants.WeaponClassIndex(name);
            table.wConf[i] = table.wConf[i] with { avail = true, en = true };
        }

        return table;
    }

    /// <summary>The weapon entities now active, in table order.</summary>
    public Entity[] InHand() => [.. Weapons.weapons.Where(w => w.ActiveSelf)];

    /// <summary>The left hand's target of the weapon of class <paramref name="index"/>.</summary>
    public Entity GripOf(int index) => Weapons.weapons[index].Find(WeaponManager.LeftHandTargetName)!;

    /// <summary>One press of Q, read in one frame.</summary>
    public void PressQ() => Player.Hold(Key.Q, 1);

    public void Seconds(float seconds) => World.RunFor(seconds);

    public float WeaponNumberParameter => Movement.anim!.GetFloat(PlayerParameters.WeaponNumber);

    public void Dispose() => Player.Dispose();
}
