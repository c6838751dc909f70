namespace Sectorfall.Game.Weapons;

/// <summary>A handgun: one round per press, no firing animation, and the pause the player's fire-rate switch chose (0.3 or 0.7 s).</summary>
public sealed class PistoleShooting : SingleShotGun
{
    protected override bool ShowsShootAnim => false;

    protected override float PauseAfterShot => zInput?.semiAutoRate ?? fireRate;
}
