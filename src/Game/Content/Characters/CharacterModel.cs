using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Characters;

/// <summary>
/// A character's look as its template built it: the renderers of its two skin groups and the five materials each
/// group can wear, so that a skin choice is one material swap per renderer.
/// </summary>
public sealed class CharacterModel : Component
{
    /// <summary>Renderers of the clothes.</summary>
    public List<MeshRenderer> SkinGroup1 { get; } = [];

    /// <summary>Renderers of the bare parts and boots.</summary>
    public List<MeshRenderer> SkinGroup2 { get; } = [];

    /// <summary>For each of the five skins, the material of each colour slot of group 1 (shirt, trousers).</summary>
    public Material[][] MatGroup1 { get; init; } = [];

    /// <summary>For each of the five skins, the material of each colour slot of group 2 (skin, boots).</summary>
    public Material[][] MatGroup2 { get; init; } = [];

    /// <summary>Colour slot of each renderer, parallel to the groups.</summary>
    internal List<int> Group1Slots { get; } = [];

    internal List<int> Group2Slots { get; } = [];

    /// <summary>Dresses every piece in skin <paramref name="skin"/> (0 to 4).</summary>
    public void Wear(int skin)
    {
        skin = Math.Clamp(skin, 0, CharacterLook.SkinCount - 1);
        for (var i = 0; i < SkinGroup1.Count; i++)
        {
            SkinGroup1[i].SharedMaterial = MatGroup1[skin][Group1Slots[i]];
        }

        for (var i = 0; i < SkinGroup2.Count; i++)
        {
            SkinGroup2[i].SharedMaterial = MatGroup2[skin][Group2Slots[i] - 2];
        }
    }
}
