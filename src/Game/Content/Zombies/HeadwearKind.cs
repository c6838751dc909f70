namespace Sectorfall.Game.Content.Zombies;

/// <summary>What a zombie kind has on its head.</summary>
public enum HeadwearKind
{
    Bald,
    ShortHair,
    LongHair,
    Helmet,
}
