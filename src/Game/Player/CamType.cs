namespace Sectorfall.Game.Player;

/// <summary>Camera modes of a character; only <see cref="tps"/> and <see cref="side"/> are ever selected.</summary>
public enum CamType
{
    fps = 0,
    tps = 1,
    side = 2,
    melee = 3,
}
