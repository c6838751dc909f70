/*
 * Builds the player's animation controller as data: parameters, four layers of states, and the
 * conditions that move each layer between its states. Create declares the parameters, then adds
 * the layers in index order, with LocomotionBlend supplying the walk and run space of the base
 * layer. Afterwards the set-up is driven by parameter values. No transition here leads into
 * SprintLoop or FallingLoop; only the ways out of them are defined. Clip tables and blend
 * positions are paired by index, so their orders must stay in step.
 */
using Sectorfall.Game.Content.Clips;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content.Characters;

/// <summary>
/// The player characters' controller set-up: the parameters the character's components set, and four layers:
/// 0 "Base" (locomotion by "Horizontal"/"Vertical", sprint, fall, kick, throw, death; hand goals are asked for
/// here), 1 "Upper" (aim by "WeaponNumber" and "VerAimAngle", weapon switch, hit reactions by "HitVariant"),
/// 2 "Shoot" (the additive recoil loop while "IsShoot") and 3 "Reload" (the left arm's reload while "IsReload").
/// </summary>
public static class PlayerAnimation
{
    /// <summary>
    /// These state names tie the Add and Transition calls in Create together, so both must use the
    /// same constant.
    /// </summary>
    public const string Locomotion = "Locomotion";
    public const string SprintLoop = "SprintLoop";
    public const string FallingLoop = "Rifle_FallingLoop";
    public const string Aim = "Aim";
    public const string Kick = "Kick";
    public const string Throw = "Throw";
    public const string Death = "Death";
    public const string Switch = "Switch";
    public const string Hit = "Hit";
    public const string ShootLoop = "Rifle_ShootLoop_Additive";
    public const string Reload = "Rifle_Reload_2";
    /// <summary>
    /// Used by both the Shoot and the Reload layer as the state in which the layer plays no clip.
    /// </summary>
    public const string Empty = "Empty";

    /// <summary>The layer of the additive recoil loop.</summary>
    public const string ShootLayer = "Shoot";

    /// <summary>Seconds the weapon in hand takes to come down at a switch, and the next one to come up after it.</summary>
    public const float SwitchLowerSeconds = 0.3f;
    /// <summary>
    /// Serves as the blend time from Switch back to Aim, as SwitchLowerSeconds does for the way in,
    /// so changing either alters the visible timing of a weapon switch.
    /// </summary>
    public const float SwitchRaiseSeconds = 0.5f;

    /// <summary>Walk clips sit at this input length, run clips at 1.</summary>
    public const float WalkRadius = 0.5f;

    /// <summary>The left arm reaches for the weapon's grip; the elbow points out and down.</summary>
    public static HandChain LeftHand { get; } = new("LeftUpperArm", "LeftForearm", "LeftHand", new(-1f, -1f, -0.3f));

    /// <summary>
    /// Mirrors LeftHand: the sideways part of the elbow direction changes sign, the rest is equal.
    /// </summary>
    public static HandChain RightHand { get; } = new("RightUpperArm", "RightForearm", "RightHand", new(1f, -1f, -0.3f));

    /// <summary>A new set-up (motions belong to one set-up; clips are shared).</summary>
    public static AnimationSetup Create()
    {
        // IsStopRU is the one parameter given a starting value here, true. Triggers (SprintEnd,
        // IsMelee, SwitchWeapon) mark single events, while bools such as IsGrenade and IsReload
        // hold a state until they are cleared.
        var setup = new AnimationSetup("Player") { LeftHand = LeftHand, RightHand = RightHand }.Add(
            AnimationParameter.Float(PlayerParameters.Horizontal), AnimationParameter.Float(PlayerParameters.Vertical),
            AnimationParameter.Float(PlayerParameters.InputAngle), AnimationParameter.Float(PlayerParameters.InputMagnitude),
            AnimationParameter.Float(PlayerParameters.WalkStartAngle), AnimationParameter.Float(PlayerParameters.WalkStopAngle),
            AnimationParameter.Bool(PlayerParameters.IsStopRU, true),
            AnimationParameter.Float(PlayerParameters.HorAimAngle), AnimationParameter.Float(PlayerParameters.HorAimAngleFake), AnimationParameter.Float(PlayerParameters.VerAimAngle),
            AnimationParameter.Bool(PlayerParameters.IsFalling), AnimationParameter.Trigger(PlayerParameters.SprintEnd),
            AnimationParameter.Bool(PlayerParameters.IsGrenade), AnimationParameter.Bool(PlayerParameters.IsHit1), AnimationParameter.Trigger(PlayerParameters.IsMelee),
            AnimationParameter.Bool(PlayerParameters.IsDead), AnimationParameter.Float(PlayerParameters.HitVariant),
            AnimationParameter.Float(PlayerParameters.WeaponNumber), AnimationParameter.Float(PlayerParameters.PistolNumber), AnimationParameter.Trigger(PlayerParameters.SwitchWeapon),
            AnimationParameter.Bool(PlayerParameters.IsShoot), AnimationParameter.Bool(PlayerParameters.IsReload));

        // The one layer with the hand goal pass. Kick, Throw and Death play once; the other states
        // loop.
        var baseLayer = setup.AddLayer(new AnimationLayerSetup("Base") { HandGoalPass = true })
            .Add(new AnimationState(Locomotion, LocomotionBlend()))
            .Add(new AnimationState(SprintLoop, new ClipMotion(PlayerClips.Sprint)))
            .Add(new AnimationState(FallingLoop, new ClipMotion(PlayerClips.FallLoop)))
            .Add(new AnimationState(Kick, new ClipMotion(PlayerActionClips.Kick)) { Loop = false })
            .Add(new AnimationState(Throw, new ClipMotion(PlayerActionClips.Throw)) { Loop = false })
            .Add(new AnimationState(Death, new ClipMotion(PlayerActionClips.Death)) { Loop = false });
        baseLayer.Transition(SprintLoop, Locomotion, 0.25f).When(PlayerParameters.SprintEnd, ConditionMode.If);
        baseLayer.Transition(FallingLoop, Locomotion, 0.2f).When(PlayerParameters.IsFalling, ConditionMode.IfNot);
        // With null as its source the transition applies from any state, so death interrupts a
        // kick, throw, sprint or fall. No transition leads out of Death.
        baseLayer.Transition(null, Death, 0.2f).When(PlayerParameters.IsDead, ConditionMode.If);
        // Kick, like Throw below, starts from Locomotion only, so neither can begin out of a
        // sprint or a fall.
        baseLayer.Transition(Locomotion, Kick, 0.1f).When(PlayerParameters.IsMelee, ConditionMode.If);
        // Has no condition: the exit time of 1 lets the kick play through once before it blends
        // back.
        baseLayer.Transition(Kick, Locomotion, 0.2f, exitTime: 1f);
        baseLayer.Transition(Locomotion, Throw, 0.15f).When(PlayerParameters.IsGrenade, ConditionMode.If);
        // Has no exit time, so whoever sets IsGrenade decides how long the throw lasts; clearing
        // it early cuts the clip short.
        baseLayer.Transition(Throw, Locomotion, 0.25f).When(PlayerParameters.IsGrenade, ConditionMode.IfNot);

        // Two nested blends: the outer picks the weapon, the inner the vertical aim. Slot indices
        // are the outer positions, so a WeaponNumber of 2 plays the clips of Aim[2] alone, and a
        // fraction would mix two neighbouring weapons.
        var aim = new BlendSpace1D(PlayerParameters.WeaponNumber);
        for (var slot = 0; slot < PlayerClips.Aim.Count; slot++)
        {
            var pitch = new BlendSpace1D(PlayerParameters.VerAimAngle);
            for (var i = 0; i < PlayerClips.AimPitches.Count; i++)
            {
                // Each weapon's clip list must hold a clip for every entry of AimPitches, in the
                // same order; a shorter list fails on the index.
                pitch.Add(PlayerClips.AimPitches[i], new ClipMotion(PlayerClips.Aim[slot][i]));
            }

            aim.Add(slot, pitch);
        }

        // Variants sit at whole numbers, so a HitVariant of 1 plays Hits[1] unmixed.
        var hits = new BlendSpace1D(PlayerParameters.HitVariant);
        for (var i = 0; i < PlayerActionClips.Hits.Count; i++)
        {
            hits.Add(i, new ClipMotion(PlayerActionClips.Hits[i]));
        }

        // The mask keeps this layer to the spine's part of the skeleton, so the legs go on
        // following the base layer while the character aims, switches or is hit.
        var upper = setup.AddLayer(new AnimationLayerSetup("Upper") { Mask = BoneMask.Below(HumanoidSkeleton.Spine) })
            .Add(new AnimationState(Aim, aim))
            .Add(new AnimationState(Switch, new ClipMotion(PlayerActionClips.Switch)) { Loop = false })
            .Add(new AnimationState(Hit, hits) { Loop = false });
        upper.Transition(Aim, Switch, SwitchLowerSeconds).When(PlayerParameters.SwitchWeapon, ConditionMode.If);
        upper.Transition(Switch, Aim, SwitchRaiseSeconds, exitTime: 1f);
        // A hit can break in from any state, even halfway through a switch. It then returns to
        // Aim, so an interrupted switch is not resumed.
        upper.Transition(null, Hit, 0.05f).When(PlayerParameters.IsHit1, ConditionMode.If);
        upper.Transition(Hit, Aim, 0.2f).When(PlayerParameters.IsHit1, ConditionMode.IfNot);

        // Additive, so the recoil is laid over the aim pose instead of replacing it, and the
        // weapon keeps its pitch while firing.
        var shoot = setup.AddLayer(new AnimationLayerSetup(ShootLayer) { Additive = true, Mask = BoneMask.Below(HumanoidSkeleton.Spine) })
            .Add(AnimationState.Empty(Empty))
            .Add(new AnimationState(ShootLoop, new ClipMotion(PlayerActionClips.ShootRecoil)));
        // The very short blend makes the recoil show almost at once; the way out is slower, so
        // that it fades instead of snapping.
        shoot.Transition(Empty, ShootLoop, 0.02f).When(PlayerParameters.IsShoot, ConditionMode.If);
        shoot.Transition(ShootLoop, Empty, 0.1f).When(PlayerParameters.IsShoot, ConditionMode.IfNot);

        // Covers the left arm and the head bone only, leaving the right arm to the layers before
        // it. It is not additive, so the reload replaces the aim pose on those bones.
        var reload = setup.AddLayer(new AnimationLayerSetup("Reload") { Mask = new BoneMask { Subtrees = ["LeftUpperArm"], Bones = [HumanoidSkeleton.Head] } })
            .Add(AnimationState.Empty(Empty))
            .Add(new AnimationState(Reload, new ClipMotion(PlayerActionClips.Reload)) { Loop = false });
        reload.Transition(Empty, Reload, 0.15f).When(PlayerParameters.IsReload, ConditionMode.If);
        // The clip does not loop and has no exit time here, so the layer leaves Reload when
        // IsReload is cleared, not when the clip ends.
        reload.Transition(Reload, Empty, 0.2f).When(PlayerParameters.IsReload, ConditionMode.IfNot);
        return setup;
    }

    /// <summary>
    /// Idle sits at the centre, with a ring of walk clips at radius 0.5 and a ring of run clips at
    /// 1, so a longer input vector blends from standing through walking to running.
    /// </summary>
    private static BlendSpace2D LocomotionBlend()
    {
        var blend = new BlendSpace2D(PlayerParameters.Horizontal, PlayerParameters.Vertical).Add(0f, 0f, new ClipMotion(PlayerClips.Idle));
        for (var i = 0; i < PlayerClips.Headings.Count; i++)
        {
            var heading = PlayerClips.Headings[i] * Platform.Core.GameMath.Deg2Rad;
            // Headings are degrees clockwise from forward, hence sine for x and cosine for y: 0
            // gives (0, 1) and 90 gives (1, 0). Rounding removes float residue, such as a cosine
            // of 90 degrees that is not quite 0. At 45 degrees the run clip lies at (0.707, 0.707)
            // and the walk clip at half that.
            var (x, y) = (MathF.Round(MathF.Sin(heading), 3), MathF.Round(MathF.Cos(heading), 3));
            // Walk and Run need one clip per heading, in the order of Headings.
            blend.Add(x * WalkRadius, y * WalkRadius, new ClipMotion(PlayerClips.Walk[i]));
            blend.Add(x, y, new ClipMotion(PlayerClips.Run[i]));
        }

        return blend;
    }
}
