/*
 * Describes the zombie twice over: as a bone tree for building entities and as a list that ties
 * each physics body index to a bone name. The two are joined by name only, so a bone renamed in
 * Bones or Side must be renamed in BodyOrder too. Gait picks out the bones that walking moves,
 * using the same Side names as the tree.
 */
using System.Numerics;
using Sectorfall.Game.Content.Clips;

namespace Sectorfall.Game.Content.Skeletons;

/// <summary>
/// The zombie's bones. Sixteen of them carry the zombie's physics bodies, listed in <see cref="BodyOrder"/> in
/// the zombie body order; each has its own mesh piece, so a torn limb is a real separate piece. The feet carry the
/// foot skins and no body.
/// </summary>
public static class ZombieSkeleton
{
    public const string Head = "Head";
    public const string UpperTorso = "UpperTorso";
    public const string Belly = "Belly";
    public const string Hips = "Hips";

    /// <summary>Bone names by body index: 0 head … 15 right elbow.</summary>
    public static IReadOnlyList<string> BodyOrder { get; } =
    [
        Head,
        "LeftForearm", "LeftUpperArm", "RightForearm", "RightUpperArm",
        "LeftLowerLeg", "LeftThigh", "RightLowerLeg", "RightThigh",
        UpperTorso, Belly, Hips,
        "LeftHand", "LeftElbow", "RightHand", "RightElbow",
    ];

    /// <summary>
    /// The tree starts at the hips, as parents must come first, so its indices differ from the body
    /// order: Hips is bone 0 but body 11. Go from one to the other by name, for example with
    /// IndexOf.
    /// </summary>
    public static SkeletonDefinition Definition { get; } = new("Zombie", Bones());

    public static GaitBones Gait { get; } = new(Hips, Belly, UpperTorso, Head, Side("Left"), Side("Right"));

    /// <summary>
    /// The forearm has no role here: it is a child of the elbow bone, so it and the hand follow
    /// when the elbow turns.
    /// </summary>
    private static GaitLimbs Side(string side) =>
        new(side + "UpperArm", side + "Elbow", side + "Hand", side + "Thigh", side + "LowerLeg", side + "Foot");

    private static List<BoneSpec> Bones()
    {
        List<BoneSpec> bones =
        [
            new(Hips, null, new(0f, 0.92f, 0f), new(PieceShape.Box, new(0.34f, 0.18f, 0.22f), new(0f, 0.02f, 0f), 1)),
            new(Belly, Hips, new(0f, 0.1f, 0f), new(PieceShape.Box, new(0.3f, 0.22f, 0.2f), new(0f, 0.11f, 0.01f))),
            new(UpperTorso, Belly, new(0f, 0.22f, 0f), new(PieceShape.Box, new(0.42f, 0.3f, 0.24f), new(0f, 0.15f, 0f))),
            new(Head, UpperTorso, new(0f, 0.34f, 0.02f), new(PieceShape.Box, new(0.2f, 0.25f, 0.22f), new(0f, 0.11f, 0.01f), 2)),
        ];
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var limbs = Side(side);
            bones.Add(new(limbs.UpperArm, UpperTorso, new(0.23f * x, 0.25f, 0f), new(PieceShape.Capsule, new(0.1f, 0.28f, 0.1f), new(0f, -0.13f, 0f))));
            bones.Add(new(limbs.Elbow, limbs.UpperArm, new(0f, -0.27f, 0f), new(PieceShape.Sphere, new(0.08f, 0.08f, 0.08f), Vector3.Zero, 2)));
            // Added between elbow and hand because it is the child of one and the parent of the
            // other; SkeletonDefinition throws if a bone comes before its parent.
            bones.Add(new(side + "Forearm", limbs.Elbow, new(0f, -0.02f, 0f), new(PieceShape.Capsule, new(0.08f, 0.25f, 0.08f), new(0f, -0.12f, 0f), 2)));
            bones.Add(new(limbs.Hand, side + "Forearm", new(0f, -0.25f, 0f), new(PieceShape.Box, new(0.08f, 0.17f, 0.1f), new(0f, -0.08f, 0.01f), 2)));
        }

        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var limbs = Side(side);
            // The leg offsets sum to 0.92 - 0.04 - 0.42 - 0.41 = 0.05 m, the foot bone's height
            // above the body's origin.
            bones.Add(new(limbs.Thigh, Hips, new(0.1f * x, -0.04f, 0f), new(PieceShape.Capsule, new(0.15f, 0.44f, 0.15f), new(0f, -0.21f, 0f), 1)));
            bones.Add(new(limbs.Knee, limbs.Thigh, new(0f, -0.42f, 0f), new(PieceShape.Capsule, new(0.12f, 0.42f, 0.12f), new(0f, -0.2f, 0f), 1)));
            bones.Add(new(limbs.Foot, limbs.Knee, new(0f, -0.41f, 0f), new(PieceShape.Box, new(0.11f, 0.08f, 0.26f), new(0f, -0.04f, 0.06f), 3)));
        }

        return bones;
    }
}
