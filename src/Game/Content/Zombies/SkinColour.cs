namespace Sectorfall.Game.Content.Zombies;

/// <summary>Which of a zombie kind's colours a piece wears.</summary>
public enum SkinColour
{
    Skin,
    Shirt,
    Trousers,
    Shoes,
    Wound,
    Headwear,
}
