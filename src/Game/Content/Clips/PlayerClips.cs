using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content.Clips;

/// <summary>
/// The player characters' clips on the humanoid skeleton: idle, walk and run in eight directions, sprint, the
/// fall loop and the upper-body aim poses per weapon slot (level, up and down).
/// </summary>
public static class PlayerClips
{
    /// <summary>Travel headings of the direction clips, degrees (0 forward, 90 right).</summary>
    public static IReadOnlyList<float> Headings { get; } = [0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f];

    public static AnimationClip Idle { get; } = Gait("Idle", new GaitStyle { CycleSeconds = 3.2f, Breath = 2.5f, Sway = 1.5f, ArmSpread = 8f, ElbowBend = 12f, StanceKnee = 3f });

    public static IReadOnlyList<AnimationClip> Walk { get; } = [.. Headings.Select(h => Gait($"Walk{h}", WalkStyle with { Direction = h }))];

    public static IReadOnlyList<AnimationClip> Run { get; } = [.. Headings.Select(h => Gait($"Run{h}", RunStyle with { Direction = h }))];

    public static AnimationClip Sprint { get; } = Gait("Sprint", new GaitStyle
    {
        CycleSeconds = 0.62f, Speed = 6.2f, ThighSwing = 50f, KneeBend = 100f, StanceKnee = 12f, ArmSwing = 55f,
        ArmRaise = 10f, ElbowBend = 85f, TorsoLean = 16f, TorsoTwist = 12f, Bob = 0.05f, Sway = 2f,
    });

    /// <summary>Legs tucked, arms up for balance, a slow paddle.</summary>
    public static AnimationClip FallLoop { get; } = PoseClip.Waver(
        "FallLoop",
        0.9f,
        ("LeftThigh", new Vector3(-40f, 0f, -8f), new Vector3(-25f, 0f, -10f)),
        ("RightThigh", new Vector3(-20f, 0f, 8f), new Vector3(-35f, 0f, 10f)),
        ("LeftShin", new Vector3(60f, 0f, 0f), new Vector3(45f, 0f, 0f)),
        ("RightShin", new Vector3(40f, 0f, 0f), new Vector3(60f, 0f, 0f)),
        ("LeftUpperArm", new Vector3(-20f, 0f, -70f), new Vector3(-35f, 0f, -80f)),
        ("RightUpperArm", new Vector3(-35f, 0f, 80f), new Vector3(-20f, 0f, 70f)),
        ("LeftForearm", new Vector3(-30f, 0f, 0f), new Vector3(-15f, 0f, 0f)),
        ("RightForearm", new Vector3(-15f, 0f, 0f), new Vector3(-30f, 0f, 0f)),
        ("Spine", new Vector3(-6f, 0f, 0f), new Vector3(-2f, 0f, 0f)));

    /// <summary>Vertical aim angles of the aim poses, degrees (positive up).</summary>
    public static IReadOnlyList<float> AimPitches { get; } = [-60f, 0f, 60f];

    /// <summary>Aim poses per weapon slot (0 pistol, 1 and 2 rifles), each at pitches -60, 0 and 60 degrees.</summary>
    public static IReadOnlyList<IReadOnlyList<AnimationClip>> Aim { get; } =
    [
        AimSet("Pistol", PistolAim),
        AimSet("Rifle", RifleAim),
        AimSet("Rifle2", RifleAim),
    ];

    private static GaitStyle WalkStyle => new()
    {
        CycleSeconds = 1.1f, Speed = 1.5f, ThighSwing = 24f, KneeBend = 45f, ArmSwing = 16f, ElbowBend = 14f,
        TorsoLean = 3f, TorsoTwist = 6f, Bob = 0.025f, Sway = 2f,
    };

    private static GaitStyle RunStyle => new()
    {
        CycleSeconds = 0.74f, Speed = 3.8f, ThighSwing = 40f, KneeBend = 80f, StanceKnee = 8f, ArmSwing = 34f,
        ElbowBend = 70f, TorsoLean = 9f, TorsoTwist = 9f, Bob = 0.04f, Sway = 2f,
    };

    private static AnimationClip Gait(string name, GaitStyle style) =>
        GaitClip.Build(name, HumanoidSkeleton.Gait, HumanoidSkeleton.Definition["Hips"].LocalPosition.Y, style);

    private static IReadOnlyList<AnimationClip> AimSet(string name, Func<float, (string, Vector3)[]> pose) =>
        [.. AimPitches.Select(pitch => PoseClip.Hold($"Aim{name}{pitch}", 1f, pose(pitch)))];

    /// <summary>Both arms out at the target, turned in to meet at a two-handed grip.</summary>
    internal static (string, Vector3)[] PistolAim(float pitch) =>
    [
        ("Chest", new Vector3(-pitch * 0.3f, 0f, 0f)),
        ("RightUpperArm", new Vector3(-88f - (pitch * 0.7f), -14f, 0f)),
        ("RightForearm", new Vector3(-8f, 0f, 0f)),
        ("LeftUpperArm", new Vector3(-82f - (pitch * 0.7f), 28f, 0f)),
        ("LeftForearm", new Vector3(-22f, 0f, 0f)),
        ("Head", new Vector3(-pitch * 0.4f, 0f, 0f)),
    ];

    /// <summary>Rifle at the shoulder: right elbow out and the hand at the stock, left arm across under the barrel.</summary>
    internal static (string, Vector3)[] RifleAim(float pitch) =>
    [
        ("Chest", new Vector3(-pitch * 0.3f, 8f, 0f)),
        ("RightUpperArm", new Vector3(-35f - (pitch * 0.6f), -30f, 35f)),
        ("RightForearm", new Vector3(-105f, -30f, 0f)),
        ("LeftUpperArm", new Vector3(-60f - (pitch * 0.6f), 55f, -30f)),
        ("LeftForearm", new Vector3(-25f, -15f, 0f)),
        ("Head", new Vector3(-pitch * 0.4f, -8f, 0f)),
    ];
}
