namespace Sectorfall.Game.Zombies;

/// <summary>Where a zombie is on its way from walking to gone.</summary>
public enum CorpseStage
{
    Animated,
    Ragdoll,
    Settling,
    Sinking,
    Removed,
}
