using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content.Clips;

/// <summary>
/// The zombies' clips beside their movement, shared by every variant: three attacks (by "AttackType"), two hit
/// reactions (by "hitRandom"), two ways of burning (by "FireVariation"), the crawl after losing a leg and getting
/// up from the front. Angles are Euler degrees; a negative pitch swings a hanging limb forward.
/// </summary>
public static class ZombieActionClips
{
    private static readonly (string, Vector3)[] Stoop =
    [
        ("Belly", E(8f)), ("UpperTorso", E(10f)), ("Head", E(-8f, 0f, 12f)), ("LeftUpperArm", E(-15f, 0f, -10f)),
        ("RightUpperArm", E(-15f, 0f, 10f)), ("LeftElbow", E(-20f)), ("RightElbow", E(-20f)), ("LeftLowerLeg", E(12f)), ("RightLowerLeg", E(12f)),
        ("LeftThigh", E(-6f)), ("RightThigh", E(-6f)),
    ];

    /// <summary>Attacks by "AttackType" 0 to 2: a two-handed grab, a right-hand swipe, a lunging bite. Loops while "Attack" holds.</summary>
    public static IReadOnlyList<AnimationClip> Attacks { get; } =
    [
        PoseClip.Keys(
            "AttackGrab",
            (0f, Stoop),
            (0.35f, [("LeftUpperArm", E(-120f, 0f, -25f)), ("RightUpperArm", E(-120f, 0f, 25f)), ("LeftElbow", E(-30f)), ("RightElbow", E(-30f)), ("UpperTorso", E(-5f)), ("Head", E(-15f)), ("RightThigh", E(-25f)), ("RightLowerLeg", E(30f))]),
            (0.6f, [("LeftUpperArm", E(-75f, 0f, -5f)), ("RightUpperArm", E(-75f, 0f, 5f)), ("LeftElbow", E(-60f)), ("RightElbow", E(-60f)), ("Belly", E(15f)), ("UpperTorso", E(20f)), ("Head", E(5f)), ("RightThigh", E(-30f)), ("RightLowerLeg", E(25f))]),
            (1.1f, Stoop)),
        PoseClip.Keys(
            "AttackSwipe",
            (0f, Stoop),
            (0.4f, [("RightUpperArm", E(-150f, 0f, 40f)), ("RightElbow", E(-40f)), ("UpperTorso", E(-5f, -30f, -8f)), ("Belly", E(0f, -10f)), ("LeftUpperArm", E(-30f, 0f, -20f)), ("Head", E(-10f, -10f))]),
            (0.6f, [("RightUpperArm", E(-40f, 0f, -30f)), ("RightElbow", E(-15f)), ("UpperTorso", E(20f, 30f, 8f)), ("Belly", E(10f, 10f)), ("LeftUpperArm", E(-10f, 0f, -25f)), ("Head", E(0f, 15f))]),
            (1.0f, Stoop)),
        PoseClip.Keys(
            "AttackBite",
            (0f, Stoop),
            (0.3f, [("UpperTorso", E(-12f)), ("Head", E(-25f)), ("LeftUpperArm", E(-90f, 0f, -35f)), ("RightUpperArm", E(-90f, 0f, 35f)), ("LeftElbow", E(-50f)), ("RightElbow", E(-50f))]),
            (0.55f, [("Belly", E(20f)), ("UpperTorso", E(30f)), ("Head", E(-5f)), ("LeftUpperArm", E(-70f, 0f, -10f)), ("RightUpperArm", E(-70f, 0f, 10f)), ("LeftElbow", E(-80f)), ("RightElbow", E(-80f)), ("LeftThigh", E(-30f)), ("LeftLowerLeg", E(35f))]),
            (1.2f, Stoop)),
    ];

    /// <summary>Hit reactions by "hitRandom": -1 rocks back from a shot in the chest, 0 twists away from it.</summary>
    public static IReadOnlyList<AnimationClip> Hits { get; } =
    [
        PoseClip.Keys(
            "HitBack",
            (0f, Stoop),
            (0.12f, [("Belly", E(-12f)), ("UpperTorso", E(-22f)), ("Head", E(-30f, 0f, 10f)), ("LeftUpperArm", E(-40f, 0f, -45f)), ("RightUpperArm", E(-40f, 0f, 45f)), ("LeftThigh", E(-10f)), ("LeftLowerLeg", E(15f))]),
            (0.6f, Stoop)),
        PoseClip.Keys(
            "HitTwist",
            (0f, Stoop),
            (0.12f, [("Belly", E(-5f, 20f, 10f)), ("UpperTorso", E(-10f, 30f, 15f)), ("Head", E(-15f, 25f, 20f)), ("LeftUpperArm", E(-20f, 0f, -50f)), ("RightUpperArm", E(10f, 0f, 20f))]),
            (0.6f, Stoop)),
    ];

    /// <summary>
    /// Burning by "FireVariation": 0 beats at the flames over its head, 1 doubles over clutching its face. About 10 s,
    /// not looping: longer than the burning takes to burst a zombie, so that only those that do not burst burn to the end.
    /// </summary>
    public static IReadOnlyList<AnimationClip> Burning { get; } =
    [
        PoseClip.Keys("BurnFlail", PoseClip.Repeat(
            12,
            (0f, [("LeftUpperArm", E(-160f, 0f, -30f)), ("RightUpperArm", E(-120f, 0f, 40f)), ("LeftElbow", E(-60f)), ("RightElbow", E(-20f)), ("UpperTorso", E(-10f, 20f)), ("Head", E(-20f, 0f, 15f))]),
            (0.4f, [("LeftUpperArm", E(-120f, 0f, -40f)), ("RightUpperArm", E(-160f, 0f, 30f)), ("LeftElbow", E(-20f)), ("RightElbow", E(-60f)), ("UpperTorso", E(-10f, -20f)), ("Head", E(-20f, 0f, -15f))]),
            (0.8f, [("LeftUpperArm", E(-160f, 0f, -30f)), ("RightUpperArm", E(-120f, 0f, 40f)), ("LeftElbow", E(-60f)), ("RightElbow", E(-20f)), ("UpperTorso", E(-10f, 20f)), ("Head", E(-20f, 0f, 15f))]))),
        PoseClip.Keys("BurnCower", PoseClip.Repeat(
            10,
            (0f, [("Belly", E(25f)), ("UpperTorso", E(35f, 10f)), ("Head", E(20f)), ("LeftUpperArm", E(-110f, 0f, 30f)), ("RightUpperArm", E(-110f, 0f, -30f)), ("LeftElbow", E(-120f)), ("RightElbow", E(-120f)), ("LeftLowerLeg", E(40f)), ("RightLowerLeg", E(40f)), ("LeftThigh", E(-30f)), ("RightThigh", E(-30f))]),
            (0.5f, [("Belly", E(30f)), ("UpperTorso", E(30f, -10f)), ("Head", E(25f)), ("LeftUpperArm", E(-100f, 0f, 25f)), ("RightUpperArm", E(-100f, 0f, -25f)), ("LeftElbow", E(-125f)), ("RightElbow", E(-125f)), ("LeftLowerLeg", E(50f)), ("RightLowerLeg", E(50f)), ("LeftThigh", E(-38f)), ("RightThigh", E(-38f))]),
            (1f, [("Belly", E(25f)), ("UpperTorso", E(35f, 10f)), ("Head", E(20f)), ("LeftUpperArm", E(-110f, 0f, 30f)), ("RightUpperArm", E(-110f, 0f, -30f)), ("LeftElbow", E(-120f)), ("RightElbow", E(-120f)), ("LeftLowerLeg", E(40f)), ("RightLowerLeg", E(40f)), ("LeftThigh", E(-30f)), ("RightThigh", E(-30f))]))),
    ];

    /// <summary>Face down, pulling itself along with the arms in turn; 0.35 m per 1.6 s cycle.</summary>
    public static AnimationClip Crawl { get; } = PoseClip.Keys(
        "Crawl",
        (0f, Prone(-170f, -110f)),
        (0.8f, Prone(-110f, -170f)),
        (1.6f, Prone(-170f, -110f)))
        .Move(ZombieSkeleton.Hips, (0f, new Vector3(0f, 0.2f, 0f)), (0.8f, new Vector3(0f, 0.23f, 0f)), (1.6f, new Vector3(0f, 0.2f, 0f)))
        .RootTravel(new Vector3(0f, 0f, 0.35f));

    /// <summary>From lying face down to standing over 2 s.</summary>
    public static AnimationClip GetUpFront { get; } = PoseClip.Keys(
        "GetUpFront",
        (0f, Prone(-170f, -170f)),
        (0.7f, [("Hips", E(60f)), ("Belly", E(10f)), ("UpperTorso", E(-10f)), ("Head", E(-30f)), ("LeftUpperArm", E(-80f)), ("RightUpperArm", E(-80f)), ("LeftThigh", E(-80f)), ("RightThigh", E(-20f)), ("LeftLowerLeg", E(120f)), ("RightLowerLeg", E(110f))]),
        (1.4f, [("Hips", E(25f)), ("Belly", E(15f)), ("UpperTorso", E(10f)), ("Head", E(-15f)), ("LeftUpperArm", E(-30f, 0f, -20f)), ("RightUpperArm", E(-30f, 0f, 20f)), ("LeftThigh", E(-70f)), ("RightThigh", E(-60f)), ("LeftLowerLeg", E(80f)), ("RightLowerLeg", E(70f))]),
        (2f, Stoop))
        .Move(ZombieSkeleton.Hips, (0f, new Vector3(0f, 0.15f, 0f)), (0.7f, new Vector3(0f, 0.45f, 0f)), (1.4f, new Vector3(0f, 0.7f, 0f)), (2f, new Vector3(0f, 0.9f, 0f)));

    private static (string, Vector3)[] Prone(float leftArm, float rightArm) =>
    [
        ("Hips", E(85f)), ("Head", E(-60f)), ("LeftUpperArm", E(leftArm, 0f, -15f)), ("RightUpperArm", E(rightArm, 0f, 15f)),
        ("LeftElbow", E(-30f)), ("RightElbow", E(-30f)), ("LeftThigh", E(0f, 0f, -8f)), ("RightThigh", E(0f, 0f, 8f)),
        ("LeftLowerLeg", E(10f)), ("RightLowerLeg", E(15f)),
    ];

    private static Vector3 E(float x, float y = 0f, float z = 0f) => new(x, y, z);
}
