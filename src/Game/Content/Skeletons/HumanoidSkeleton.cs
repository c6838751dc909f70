/*
 * Lays out the humanoid's bone tree as data and names the bones a gait moves. Both static
 * properties are filled when the class is initialised: Bones lists the trunk from the hips up,
 * then the arms, then the legs, and SkeletonDefinition checks that list as it indexes it. Limb
 * names for the tree and for the gait both come from Side, so the two cannot drift apart.
 */
using Sectorfall.Game.Content.Clips;

namespace Sectorfall.Game.Content.Skeletons;

/// <summary>The bones of the player characters and bots: about 1.8 m tall, arms hanging, facing +Z.</summary>
public static class HumanoidSkeleton
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";

    public static SkeletonDefinition Definition { get; } = new("Humanoid", Bones());

    /// <summary>The bones a gait moves, by role.</summary>
    public static GaitBones Gait { get; } = new(
        Hips, Spine, Chest, Head,
        Side("Left"), Side("Right"));

    /// <summary>
    /// The second and fifth names are read back as Elbow and Knee: for "Left" they are
    /// "LeftForearm" and "LeftShin", the bones that turn at those joints.
    /// </summary>
    private static GaitLimbs Side(string side) =>
        new(side + "UpperArm", side + "Forearm", side + "Hand", side + "Thigh", side + "Shin", side + "Foot");

    private static List<BoneSpec> Bones()
    {
        List<BoneSpec> bones =
        [
            new(Hips, null, new(0f, 0.95f, 0f), new(PieceShape.Box, new(0.32f, 0.16f, 0.2f), new(0f, 0.02f, 0f), 1)),
            new(Spine, Hips, new(0f, 0.1f, 0f), new(PieceShape.Box, new(0.3f, 0.2f, 0.18f), new(0f, 0.1f, 0f))),
            new(Chest, Spine, new(0f, 0.22f, 0f), new(PieceShape.Box, new(0.4f, 0.28f, 0.22f), new(0f, 0.13f, 0f))),
            new(Neck, Chest, new(0f, 0.28f, 0f), new(PieceShape.Capsule, new(0.08f, 0.1f, 0.08f), new(0f, 0.04f, 0f), 2)),
            new(Head, Neck, new(0f, 0.09f, 0f), new(PieceShape.Box, new(0.2f, 0.24f, 0.22f), new(0f, 0.12f, 0.01f), 2)),
        ];
        // The sign mirrors only the shoulder, at -0.22 or 0.22; the lower arm bones hang straight
        // down from their parent and need no side.
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var limbs = Side(side);
            bones.Add(new(limbs.UpperArm, Chest, new(0.22f * x, 0.22f, 0f), new(PieceShape.Capsule, new(0.09f, 0.3f, 0.09f), new(0f, -0.14f, 0f))));
            bones.Add(new(limbs.Elbow, limbs.UpperArm, new(0f, -0.28f, 0f), new(PieceShape.Capsule, new(0.08f, 0.27f, 0.08f), new(0f, -0.13f, 0f), 2)));
            bones.Add(new(limbs.Hand, limbs.Elbow, new(0f, -0.26f, 0f), new(PieceShape.Box, new(0.07f, 0.16f, 0.09f), new(0f, -0.08f, 0f), 2)));
        }

        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var limbs = Side(side);
            // Offsets add up down the tree: 0.95 - 0.04 - 0.44 - 0.42 leaves the foot bone 0.05 m
            // above the body's origin, so a new leg length needs a new hip height.
            bones.Add(new(limbs.Thigh, Hips, new(0.1f * x, -0.04f, 0f), new(PieceShape.Capsule, new(0.14f, 0.46f, 0.14f), new(0f, -0.22f, 0f), 1)));
            bones.Add(new(limbs.Knee, limbs.Thigh, new(0f, -0.44f, 0f), new(PieceShape.Capsule, new(0.11f, 0.44f, 0.11f), new(0f, -0.21f, 0f), 1)));
            bones.Add(new(limbs.Foot, limbs.Knee, new(0f, -0.42f, 0f), new(PieceShape.Box, new(0.1f, 0.07f, 0.25f), new(0f, -0.035f, 0.06f), 3)));
        }

        return bones;
    }
}
