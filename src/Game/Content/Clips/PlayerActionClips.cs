using System.Numerics;
using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content.Clips;

/// <summary>
/// The player characters' one-shot clips on the humanoid skeleton: kick, grenade throw, four hit reactions, death,
/// weapon switch, rifle reload and the shooting recoil loop. Angles are Euler degrees; limbs hang along -Y, so a
/// negative pitch swings a limb forward.
/// </summary>
public static class PlayerActionClips
{
    private static readonly (string, Vector3)[] Stand = [];
    private static readonly (string, Vector3)[] RifleReady = PlayerClips.RifleAim(0f);

    /// <summary>A front kick with the right foot; the foot is furthest out at 0.35 s.</summary>
    public static AnimationClip Kick { get; } = PoseClip.Keys(
        "Kick",
        (0f, Stand),
        (0.18f, [("RightThigh", E(-35f)), ("RightShin", E(75f)), ("Spine", E(-4f)), ("LeftShin", E(10f)), ("LeftUpperArm", E(-20f, 0f, -25f)), ("RightUpperArm", E(15f, 0f, 25f))]),
        (0.35f, [("RightThigh", E(-95f)), ("RightShin", E(4f)), ("RightFoot", E(-15f)), ("Spine", E(-14f)), ("Chest", E(-6f)), ("LeftShin", E(14f)), ("LeftUpperArm", E(-35f, 0f, -40f)), ("RightUpperArm", E(25f, 0f, 40f))]),
        (0.55f, [("RightThigh", E(-45f)), ("RightShin", E(60f)), ("Spine", E(-6f)), ("LeftShin", E(8f)), ("LeftUpperArm", E(-20f, 0f, -25f)), ("RightUpperArm", E(10f, 0f, 25f))]),
        (0.8f, Stand));

    /// <summary>An overhand throw with the right hand; the grenade leaves the hand at about 0.6 s.</summary>
    public static AnimationClip Throw { get; } = PoseClip.Keys(
        "Throw",
        (0f, Stand),
        (0.4f, [("RightUpperArm", E(-150f, 0f, 25f)), ("RightForearm", E(-95f)), ("Chest", E(-10f, -30f)), ("Spine", E(-6f)), ("LeftUpperArm", E(-85f, 0f, -10f)), ("LeftThigh", E(-25f)), ("LeftShin", E(25f)), ("RightShin", E(10f))]),
        (0.6f, [("RightUpperArm", E(-110f, 0f, 10f)), ("RightForearm", E(-15f)), ("Chest", E(15f, 20f)), ("Spine", E(10f)), ("LeftUpperArm", E(-25f, 0f, -20f)), ("LeftThigh", E(-20f)), ("LeftShin", E(15f)), ("RightThigh", E(10f))]),
        (0.9f, [("RightUpperArm", E(-45f, 0f, 5f)), ("RightForearm", E(-20f)), ("Chest", E(10f, 15f)), ("Spine", E(5f)), ("LeftUpperArm", E(-10f, 0f, -15f))]),
        (1.2f, Stand));

    /// <summary>Hit reactions by "HitVariant" 0 to 3: struck in the face, on the left, on the right, in the gut.</summary>
    public static IReadOnlyList<AnimationClip> Hits { get; } =
    [
        Hit("HitFace", [("Chest", E(-16f)), ("Spine", E(-8f)), ("Head", E(-25f)), ("LeftUpperArm", E(-35f, 0f, -20f)), ("RightUpperArm", E(-35f, 0f, 20f)), ("LeftForearm", E(-60f)), ("RightForearm", E(-60f))]),
        Hit("HitLeft", [("Chest", E(-5f, 25f, 12f)), ("Spine", E(0f, 10f, 6f)), ("Head", E(-10f, 20f, 15f)), ("LeftUpperArm", E(-20f, 0f, -40f)), ("RightUpperArm", E(0f, 0f, 15f))]),
        Hit("HitRight", [("Chest", E(-5f, -25f, -12f)), ("Spine", E(0f, -10f, -6f)), ("Head", E(-10f, -20f, -15f)), ("RightUpperArm", E(-20f, 0f, 40f)), ("LeftUpperArm", E(0f, 0f, -15f))]),
        Hit("HitGut", [("Chest", E(25f)), ("Spine", E(18f)), ("Head", E(12f)), ("LeftUpperArm", E(-45f, 0f, 10f)), ("RightUpperArm", E(-45f, 0f, -10f)), ("LeftForearm", E(-70f)), ("RightForearm", E(-70f))]),
    ];

    /// <summary>Knees give, the body tips back and ends lying on its back (hips 0.15 m up).</summary>
    public static AnimationClip Death { get; } = PoseClip.Keys(
        "Death",
        (0f, Stand),
        (0.3f, [("LeftThigh", E(-40f)), ("RightThigh", E(-50f)), ("LeftShin", E(55f)), ("RightShin", E(65f)), ("Spine", E(15f)), ("Chest", E(10f)), ("Head", E(20f)), ("LeftUpperArm", E(-20f, 0f, -15f)), ("RightUpperArm", E(-20f, 0f, 15f))]),
        (0.8f, [("Hips", E(-40f)), ("LeftThigh", E(-75f)), ("RightThigh", E(-65f)), ("LeftShin", E(95f)), ("RightShin", E(85f)), ("Chest", E(-10f)), ("Head", E(-5f)), ("LeftUpperArm", E(-110f, 0f, -40f)), ("RightUpperArm", E(-120f, 0f, 40f))]),
        (1.4f, [("Hips", E(-86f)), ("LeftThigh", E(-25f)), ("RightThigh", E(-15f, 0f, 10f)), ("LeftShin", E(25f)), ("RightShin", E(15f)), ("Chest", E(-4f)), ("Head", E(-12f, 0f, 20f)), ("LeftUpperArm", E(-150f, 0f, -60f)), ("RightUpperArm", E(-140f, 0f, 70f)), ("LeftForearm", E(-20f)), ("RightForearm", E(-30f))]),
        (1.8f, [("Hips", E(-88f)), ("LeftThigh", E(-22f)), ("RightThigh", E(-12f, 0f, 12f)), ("LeftShin", E(22f)), ("RightShin", E(12f)), ("Chest", E(-4f)), ("Head", E(-12f, 0f, 25f)), ("LeftUpperArm", E(-155f, 0f, -62f)), ("RightUpperArm", E(-145f, 0f, 72f)), ("LeftForearm", E(-18f)), ("RightForearm", E(-26f))]))
        .Move("Hips", (0f, new Vector3(0f, 0.95f, 0f)), (0.3f, new Vector3(0f, 0.75f, 0f)), (0.8f, new Vector3(0f, 0.45f, -0.2f)), (1.4f, new Vector3(0f, 0.15f, -0.45f)), (1.8f, new Vector3(0f, 0.14f, -0.47f)));

    /// <summary>
    /// The weapon held low at the hip (upper body), for the whole of its 0.8 s: the fades into it and back out to the
    /// aim pose lower the old weapon and raise the new one around the swap, 0.6 to 0.7 s after the switch starts.
    /// </summary>
    public static AnimationClip Switch { get; } = PoseClip.Hold(
        "Switch",
        0.8f,
        ("RightUpperArm", E(-5f, 0f, 18f)), ("RightForearm", E(-95f)), ("LeftUpperArm", E(-10f, 0f, -10f)), ("LeftForearm", E(-40f)),
        ("Chest", E(8f, 10f)), ("Head", E(15f)));

    /// <summary>The left hand pulls the magazine, goes to the belt and slaps a new one in over 2 s.</summary>
    public static AnimationClip Reload { get; } = PoseClip.Keys(
        "Reload",
        (0f, RifleReady),
        (0.4f, [("LeftUpperArm", E(-40f, 0f, -5f)), ("LeftForearm", E(-65f)), ("Head", E(18f))]),
        (0.9f, [("LeftUpperArm", E(10f, 0f, -18f)), ("LeftForearm", E(-75f)), ("LeftHand", E(0f, 0f, -20f)), ("Head", E(25f, 10f))]),
        (1.4f, [("LeftUpperArm", E(-40f, 0f, -5f)), ("LeftForearm", E(-70f)), ("Head", E(18f))]),
        (1.6f, [("LeftUpperArm", E(-48f, 0f, -5f)), ("LeftForearm", E(-55f)), ("Head", E(12f))]),
        (2f, RifleReady));

    /// <summary>The kick of each shot, as a difference from rest for an additive layer: 0.12 s per shot.</summary>
    public static AnimationClip ShootRecoil { get; } = PoseClip.Keys(
        "ShootRecoil",
        (0f, [("Chest", E(-4f)), ("RightUpperArm", E(-6f)), ("LeftUpperArm", E(-5f)), ("Head", E(-2f))]),
        (0.06f, Stand),
        (0.12f, [("Chest", E(-4f)), ("RightUpperArm", E(-6f)), ("LeftUpperArm", E(-5f)), ("Head", E(-2f))]));

    private static AnimationClip Hit(string name, (string, Vector3)[] struck) =>
        PoseClip.Keys(name, (0f, Stand), (0.08f, struck), (0.5f, Stand));

    private static Vector3 E(float x, float y = 0f, float z = 0f) => new(x, y, z);
}
