namespace Sectorfall.Game.Weapons;

/// <summary>The sniper rifle: one heavy round per press and the firing animation through its long pause.</summary>
public sealed class SniperShooting : SingleShotGun
{
}
