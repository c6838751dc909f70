using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>The materials of one zombie as built, one per colour it wears; the manager tints its own copies.</summary>
public sealed class ZombieMaterials(ZombieLook look)
{
    private readonly Dictionary<SkinColour, Material> made = [];

    public Material Of(SkinColour colour)
    {
        if (!made.TryGetValue(colour, out var material))
        {
            material = new Material(ColourOf(colour)) { Name = $"{look.Name} {colour}" };
            made[colour] = material;
        }

        return material;
    }

    private Color ColourOf(SkinColour colour) => colour switch
    {
        SkinColour.Skin => look.Skin,
        SkinColour.Shirt => look.Shirt,
        SkinColour.Trousers => look.Trousers,
        SkinColour.Shoes => look.Shoes,
        SkinColour.Headwear => look.Headwear,
        _ => ZombieLook.Wound,
    };
}
