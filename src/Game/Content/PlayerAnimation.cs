/*
 * Builds the animation set-up of a player character from the shared clips in PlayerClips. Create
 * declares the parameters first, then adds a base layer for the whole body and a masked layer for
 * aiming on top. Motion blends and transitions refer to parameters by name, so the strings have to
 * agree throughout.
 */
using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content;

/// <summary>
/// The player characters' controller set-up: the parameters the character's components set, the base layer
/// (locomotion by "Horizontal"/"Vertical", sprint, fall; hand goals are asked for here) and the upper-body aim
/// layer (by "WeaponNumber" and "VerAimAngle").
/// </summary>
public static class PlayerAnimation
{
    /// <summary>
    /// State names, used both to add the states and to join them by transitions.
    /// </summary>
    public const string Locomotion = "Locomotion";
    public const string SprintLoop = "SprintLoop";
    public const string FallingLoop = "Rifle_FallingLoop";
    public const string Aim = "Aim";

    /// <summary>Walk clips sit at this input length, run clips at 1.</summary>
    public const float WalkRadius = 0.5f;

    /// <summary>The left arm reaches for the weapon's grip; the elbow points out and down.</summary>
    public static HandChain LeftHand { get; } = new("LeftUpperArm", "LeftForearm", "LeftHand", new(-1f, -1f, -0.3f));

    /// <summary>
    /// Mirrors the left arm: only the sideways part of the elbow direction changes sign.
    /// </summary>
    public static HandChain RightHand { get; } = new("RightUpperArm", "RightForearm", "RightHand", new(1f, -1f, -0.3f));

    /// <summary>A new set-up (motions belong to one set-up; clips are shared).</summary>
    public static AnimationSetup Create()
    {
        // IsStopRU is the one parameter given a starting value here.
        var setup = new AnimationSetup("Player") { LeftHand = LeftHand, RightHand = RightHand }.Add(
            AnimationParameter.Float("Horizontal"), AnimationParameter.Float("Vertical"),
            AnimationParameter.Float("InputAngle"), AnimationParameter.Float("InputMagnitude"),
            AnimationParameter.Float("WalkStartAngle"), AnimationParameter.Float("WalkStopAngle"),
            AnimationParameter.Bool("IsStopRU", true),
            AnimationParameter.Float("HorAimAngle"), AnimationParameter.Float("HorAimAngleFake"), AnimationParameter.Float("VerAimAngle"),
            AnimationParameter.Bool("IsFalling"), AnimationParameter.Trigger("SprintEnd"),
            AnimationParameter.Bool("IsGrenade"), AnimationParameter.Bool("IsHit1"), AnimationParameter.Trigger("IsMelee"),
            AnimationParameter.Bool("IsDead"), AnimationParameter.Float("HitVariant"),
            AnimationParameter.Float("WeaponNumber"), AnimationParameter.Float("PistolNumber"), AnimationParameter.Trigger("SwitchWeapon"),
            AnimationParameter.Bool("IsShoot"), AnimationParameter.Bool("IsReload"));

        var baseLayer = setup.AddLayer(new AnimationLayerSetup("Base") { HandGoalPass = true })
            .Add(new AnimationState(Locomotion, LocomotionBlend()))
            .Add(new AnimationState(SprintLoop, new ClipMotion(PlayerClips.Sprint)))
            .Add(new AnimationState(FallingLoop, new ClipMotion(PlayerClips.FallLoop)));
        // Just the ways back to Locomotion are defined: sprint ends on a trigger, falling when its
        // flag is cleared. No transition leads into either state, so they have to be entered by
        // other means.
        baseLayer.Transition(SprintLoop, Locomotion, 0.25f).When("SprintEnd", ConditionMode.If);
        baseLayer.Transition(FallingLoop, Locomotion, 0.2f).When("IsFalling", ConditionMode.IfNot);

        // Nests two blends: the outer picks the weapon slot, the inner the pitch. Slots sit at
        // whole numbers, so WeaponNumber 2 lands on the clips of Aim[2].
        var aim = new BlendSpace1D("WeaponNumber");
        for (var slot = 0; slot < PlayerClips.Aim.Count; slot++)
        {
            var pitch = new BlendSpace1D("VerAimAngle");
            for (var i = 0; i < PlayerClips.AimPitches.Count; i++)
            {
                // Pairs clips with pitches by index, so every slot needs a clip for each entry of
                // AimPitches, in the same order.
                pitch.Add(PlayerClips.AimPitches[i], new ClipMotion(PlayerClips.Aim[slot][i]));
            }

            aim.Add(slot, pitch);
        }

        // The mask keeps the aim clips off the legs, which go on following the base layer.
        setup.AddLayer(new AnimationLayerSetup("Upper") { Mask = BoneMask.Below(HumanoidSkeleton.Spine) })
            .Add(new AnimationState(Aim, aim));
        return setup;
    }

    /// <summary>
    /// Places idle at the centre, with walk clips on an inner ring and run clips on an outer one,
    /// so input direction picks the heading and input length the gait.
    /// </summary>
    private static BlendSpace2D LocomotionBlend()
    {
        var blend = new BlendSpace2D("Horizontal", "Vertical").Add(0f, 0f, new ClipMotion(PlayerClips.Idle));
        for (var i = 0; i < PlayerClips.Headings.Count; i++)
        {
            var heading = PlayerClips.Headings[i] * Platform.Core.GameMath.Deg2Rad;
            // Sine gives x and cosine y, so heading 0 is straight ahead at (0, 1) and 90 is (1,
            // 0). Rounding removes the tiny remainders of float trigonometry; heading 45 gives
            // 0.707 for the run clip and 0.3535 for the walk clip.
            var (x, y) = (MathF.Round(MathF.Sin(heading), 3), MathF.Round(MathF.Cos(heading), 3));
            blend.Add(x * WalkRadius, y * WalkRadius, new ClipMotion(PlayerClips.Walk[i]));
            blend.Add(x, y, new ClipMotion(PlayerClips.Run[i]));
        }

        return blend;
    }
}
