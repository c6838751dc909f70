using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content.Clips;

/// <summary>
/// The zombies' clips on the zombie skeleton, per animation variant: a swaying idle, a shambling walk (short
/// dragging steps, a limp, a lean, arms reaching forward, head lolling) and a flailing sprint.
/// </summary>
public static class ZombieClips
{
    /// <summary>The variants' styles, in variant order.</summary>
    public static IReadOnlyList<ZombieGait> Gaits { get; } =
    [
        new("Reacher", Idle(tilt: 14f), Shamble(raise: 75f, limp: 0.35f, tilt: 18f, cycle: 1.7f), Flail(raise: 45f)),
        new("Dragger", Idle(tilt: -20f), Shamble(raise: 20f, limp: 0.7f, tilt: -25f, cycle: 1.9f), Flail(raise: 20f)),
        new("Lurcher", Idle(tilt: 6f), Shamble(raise: 50f, limp: 0.15f, tilt: 10f, cycle: 1.45f), Flail(raise: 60f)),
    ];

    private static readonly Dictionary<ZombieGait, ZombieClipSet> Built = [];

    /// <summary>The clips of a variant, built once.</summary>
    public static ZombieClipSet For(ZombieGait gait)
    {
        if (!Built.TryGetValue(gait, out var set))
        {
            set = new ZombieClipSet(Gait(gait.Name + "Idle", gait.Idle), Gait(gait.Name + "Walk", gait.Walk), Gait(gait.Name + "Sprint", gait.Sprint));
            Built[gait] = set;
        }

        return set;
    }

    private static AnimationClip Gait(string name, GaitStyle style) =>
        GaitClip.Build(name, ZombieSkeleton.Gait, ZombieSkeleton.Definition[ZombieSkeleton.Hips].LocalPosition.Y, style);

    private static GaitStyle Idle(float tilt) => new()
    {
        CycleSeconds = 2.8f, Breath = 4f, Sway = 7f, TorsoLean = 14f, HeadTilt = tilt, ArmRaise = 12f,
        ArmSpread = 10f, ElbowBend = 20f, StanceKnee = 12f, ArmSwing = 4f,
    };

    private static GaitStyle Shamble(float raise, float limp, float tilt, float cycle) => new()
    {
        CycleSeconds = cycle, Speed = 0.75f, ThighSwing = 17f, KneeBend = 28f, StanceKnee = 14f, Limp = limp,
        ArmRaise = raise, ArmSwing = 7f, ArmSpread = 12f, ElbowBend = 15f, TorsoLean = 18f, TorsoTwist = 10f,
        HeadTilt = tilt, Sway = 9f, Bob = 0.035f,
    };

    private static GaitStyle Flail(float raise) => new()
    {
        CycleSeconds = 0.72f, Speed = 4.6f, ThighSwing = 42f, KneeBend = 85f, StanceKnee = 18f, ArmRaise = raise,
        ArmFlail = 30f, ArmSwing = 20f, ArmSpread = 18f, ElbowBend = 30f, TorsoLean = 26f, TorsoTwist = 14f,
        HeadTilt = 8f, Sway = 8f, Bob = 0.05f,
    };
}
