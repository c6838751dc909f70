using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Zombies that reach a player hurt it through their hands' triggers, and kill a player who stays without fighting
/// back: its weapons are put away (auto-fire would shoot the zombies down) and its feet kept still (it would kick back).
/// </summary>
public sealed class ZombieStrikeTests
{
    [Fact]
    public void APlayerWhoStaysAmongZombies_IsStruckArmourFirst_AndDies()
    {
        using var level = new ZombieLevel("map1", 1);
        level.Steps.Do("the weapons are put away", () => level.Player.GetComponent<WeaponManager>()!.weapons.ForEach(weapon => weapon.SetActive(false)));
        StillFeet.In(level.Game);
        var health = level.In(() => level.Player.GetComponent<AttackHandler>()!);
        var blood = level.In(() => RenderWorld.Of(level.World).ScreenBlood);
        var seen = new List<(float Armour, float Health)>();

        level.Steps
            .WaitUntil("the first strike", () => health.armor < 100f, frames: 60 * 20)
            .Check("armour took it, health did not", () => health is { armor: 80f, hp: 100f } && health.attackInProgress)
            .Check("the screen bleeds", () => blood.Current > 0.4f)
            .WaitUntil("the player dies", () =>
            {
                if (seen.Count == 0 || seen[^1] != (health.armor, health.hp))
                {
                    seen.Add((health.armor, health.hp));
                }

                return health.isDead;
            }, frames: 60 * 60);

        Assert.Equal([(80f, 100f), (60f, 100f), (40f, 100f), (25f, 95f), (10f, 90f), (0f, 70f), (0f, 50f), (0f, 30f), (0f, 10f), (0f, 0f)], seen);
    }
}
