namespace Sectorfall.Game.Zombies;

/// <summary>How a zombie moves, as its voice and the others read it.</summary>
public enum ZombieState
{
    idle = 0,
    walking = 1,
    sprint = 2,
}
