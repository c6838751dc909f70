using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// The materials a zombie kind is built with, one per colour it wears, made once per World and worn by every zombie of
/// the kind: nothing changes them, as each zombie's manager dresses its pieces in tinted copies of its own.
/// </summary>
public sealed class ZombieMaterials
{
    private static readonly ClassValue<Dictionary<ZombieLook, ZombieMaterials>?> ByLook = new(null);

    private readonly ZombieLook look;
    private readonly Dictionary<SkinColour, Material> made = [];

    private ZombieMaterials(ZombieLook look) => this.look = look;

    /// <summary>The kind's materials in a World.</summary>
    public static ZombieMaterials Of(World world, ZombieLook look)
    {
        var kinds = ByLook.In(world) ??= [];
        if (!kinds.TryGetValue(look, out var materials))
        {
            materials = new ZombieMaterials(look);
            kinds[look] = materials;
        }

        return materials;
    }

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
