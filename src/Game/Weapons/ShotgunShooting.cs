namespace Sectorfall.Game.Weapons;

/// <summary>The shotgun: fourteen pellets per press, each its own hit ray with its own spread; a finished reload lets the guns fire again.</summary>
public sealed class ShotgunShooting : SingleShotGun
{
    public const int Pellets = 14;

    protected override int RaysPerShot => Pellets;

    protected override bool ReloadAllowsShooting => true;
}
