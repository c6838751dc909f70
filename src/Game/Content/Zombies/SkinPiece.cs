using System.Numerics;
using Sectorfall.Game.Content.Skeletons;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// One removable skin piece of a zombie: the bone it hangs on, its entity name, its solid (metres, in the bone's
/// axes, before the kind's girth), its colour, whether it widens with the trunk (else with the limbs), and whether it
/// starts hidden (stumps and wounds the damage shows later).
/// </summary>
public sealed record SkinPiece(string Bone, string Name, PieceShape Shape, Vector3 Size, Vector3 Offset, SkinColour Colour, bool Trunk = false, bool Hidden = false)
{
    private const string BoneSkinSuffix = "_Skin";

    /// <summary>The bone's own skin piece ("Head_Skin" on "Head"), the one that also wears the bone's details.</summary>
    public bool IsBoneSkin => Name.Length == Bone.Length + BoneSkinSuffix.Length && Name.StartsWith(Bone, StringComparison.Ordinal) && Name.EndsWith(BoneSkinSuffix, StringComparison.Ordinal);

    /// <summary>The piece's size for a kind: trunk pieces widen with the trunk girth, the others with the limbs.</summary>
    public Vector3 SizeFor(ZombieLook look)
    {
        var girth = Trunk ? look.TrunkGirth : look.LimbGirth;
        return new Vector3(Size.X * girth, Size.Y, Size.Z * girth);
    }
}
