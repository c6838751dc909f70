using System.Numerics;
using Sectorfall.Game.Content.Skeletons;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// The zombie's removable skin pieces in skin order (the damage code reaches them by index: 0 upper torso, 1 neck
/// stump, 2 head, 3–6 left upper arm, elbow, forearm, hand, 7–10 the right ones, 11 belly, 12 torn belly, 13/15/16
/// left foot, lower leg, thigh, 17/19/20 the right ones, 21 the wound shown at death), and the whole-body skin: one
/// piece per bone, drawn until the zombie is first badly hit.
/// </summary>
public static class ZombieSkinTable
{
    public static IReadOnlyList<SkinPiece> Pieces { get; } =
    [
        Bone(ZombieSkeleton.UpperTorso, "UpperTorso_Skin", SkinColour.Shirt, trunk: true),
        new(ZombieSkeleton.UpperTorso, "Neck_Stump", PieceShape.Box, new(0.13f, 0.05f, 0.13f), new(0f, 0.31f, 0.01f), SkinColour.Wound, Hidden: true),
        Bone(ZombieSkeleton.Head, "Head_Skin", SkinColour.Skin),
        .. Arm("Left"),
        .. Arm("Right"),
        Bone(ZombieSkeleton.Belly, "Belly_Skin", SkinColour.Shirt, trunk: true),
        new(ZombieSkeleton.Belly, "Belly_Torn", PieceShape.Box, new(0.26f, 0.2f, 0.19f), new(0f, 0.11f, 0f), SkinColour.Wound, Trunk: true, Hidden: true),
        .. Leg("Left"),
        .. Leg("Right"),
        new(ZombieSkeleton.UpperTorso, "Ribs_Wound", PieceShape.Box, new(0.3f, 0.2f, 0.03f), new(0f, 0.15f, 0.125f), SkinColour.Wound, Trunk: true, Hidden: true),
        Bone(ZombieSkeleton.Hips, "Hips_Skin", SkinColour.Trousers, trunk: true),
        new(ZombieSkeleton.Head, "Jaw_Skin", PieceShape.Box, new(0.16f, 0.06f, 0.1f), new(0f, -0.01f, 0.07f), SkinColour.Wound),
        new(ZombieSkeleton.UpperTorso, "Collar_Skin", PieceShape.Box, new(0.14f, 0.06f, 0.14f), new(0f, 0.31f, 0.01f), SkinColour.Skin),
    ];

    /// <summary>The whole-body skin: the bone's own piece on every bone, in the colour it wears.</summary>
    public static IReadOnlyList<SkinPiece> FullSkin { get; } =
        [.. ZombieSkeleton.Definition.Bones.Select(b => Bone(b.Name, b.Name + "_Full", ColourOf(b.Name), IsTrunk(b.Name)))];

    /// <summary>
    /// What makes a face and a shirt read as dead from afar: hollow eyes, a torn mouth, blood down the front. They
    /// hang on the head and upper torso pieces of both skins, by bone, in the piece's own axes.
    /// </summary>
    public static IReadOnlyList<SkinPiece> Details { get; } =
    [
        new(ZombieSkeleton.Head, "Eyes", PieceShape.Box, new(0.16f, 0.045f, 0.02f), new(0f, 0.03f, 0.11f), SkinColour.Wound),
        new(ZombieSkeleton.Head, "Mouth", PieceShape.Box, new(0.09f, 0.035f, 0.02f), new(0.01f, -0.06f, 0.11f), SkinColour.Wound),
        new(ZombieSkeleton.UpperTorso, "Blood", PieceShape.Box, new(0.17f, 0.2f, 0.02f), new(0.05f, -0.02f, 0.122f), SkinColour.Wound, Trunk: true),
        new(ZombieSkeleton.Belly, "Blood", PieceShape.Box, new(0.12f, 0.12f, 0.02f), new(0.06f, 0.03f, 0.102f), SkinColour.Wound, Trunk: true),
    ];

    /// <summary>The details a detailed piece wears, with their entities' names, by the piece's name.</summary>
    private static readonly Dictionary<string, (SkinPiece Detail, string Name)[]> DetailsByPiece =
        Pieces.Concat(FullSkin).ToDictionary(p => p.Name, p => Details.Where(d => d.Bone == p.Bone).Select(d => (d, $"{p.Name} {d.Name}")).ToArray());

    /// <summary>The details on a piece's bone, each with the name of its entity under the piece.</summary>
    public static IReadOnlyList<(SkinPiece Detail, string Name)> DetailsOn(SkinPiece piece) => DetailsByPiece[piece.Name];

    private static SkinPiece[] Arm(string side) =>
    [
        Bone(side + "UpperArm", side + "Shoulder_Skin", SkinColour.Shirt),
        Bone(side + "Elbow", side + "Elbow_Skin", SkinColour.Skin),
        Bone(side + "Forearm", side + "Arm_Skin", SkinColour.Skin),
        Bone(side + "Hand", side + "Palm_Skin", SkinColour.Skin),
    ];

    private static SkinPiece[] Leg(string side) =>
    [
        Bone(side + "Foot", side + "Foot_Skin", SkinColour.Shoes),
        new(side + "LowerLeg", side + "Knee_Wound", PieceShape.Box, new(0.1f, 0.07f, 0.03f), new(0f, -0.02f, 0.06f), SkinColour.Wound),
        Bone(side + "LowerLeg", side + "DownLeg_Skin", SkinColour.Trousers),
        Bone(side + "Thigh", side + "UpLeg_Skin", SkinColour.Trousers),
    ];

    private static SkinPiece Bone(string bone, string name, SkinColour colour, bool trunk = false)
    {
        var piece = ZombieSkeleton.Definition[bone].Piece;
        return new SkinPiece(bone, name, piece.Shape, piece.Size, piece.Offset, colour, trunk);
    }

    private static bool IsTrunk(string bone) => bone is ZombieSkeleton.Hips or ZombieSkeleton.Belly or ZombieSkeleton.UpperTorso;

    private static SkinColour ColourOf(string bone) => bone switch
    {
        ZombieSkeleton.Head => SkinColour.Skin,
        ZombieSkeleton.Hips => SkinColour.Trousers,
        _ when IsTrunk(bone) || bone.EndsWith("UpperArm", StringComparison.Ordinal) => SkinColour.Shirt,
        _ when bone.EndsWith("Foot", StringComparison.Ordinal) => SkinColour.Shoes,
        _ when bone.EndsWith("Thigh", StringComparison.Ordinal) || bone.EndsWith("LowerLeg", StringComparison.Ordinal) => SkinColour.Trousers,
        _ => SkinColour.Skin,
    };

    /// <summary>Where a piece sits on its bone: the trunk's pieces grow forward with the belly for a fat kind.</summary>
    public static Vector3 OffsetFor(SkinPiece piece, ZombieLook look) =>
        piece.Trunk ? piece.Offset with { Z = piece.Offset.Z * look.TrunkGirth } : piece.Offset;
}
