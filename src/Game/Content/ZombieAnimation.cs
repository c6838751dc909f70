using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content;

/// <summary>
/// The zombies' controller set-ups, one per animation variant (the same names, different movement): "Idle",
/// "Walk" while "Speed" is above 0.1, "Sprint" while the bool "Sprint" is set, with the parameters the zombie's
/// components set and stream.
/// </summary>
public static class ZombieAnimation
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Sprint = "Sprint";

    /// <summary>New set-ups, one per variant, in variant order.</summary>
    public static AnimationSetup[] CreateVariants() => [.. ZombieClips.Gaits.Select(Create)];

    public static AnimationSetup Create(ZombieGait gait)
    {
        var clips = ZombieClips.For(gait);
        var setup = new AnimationSetup("Zombie" + gait.Name).Add(
            AnimationParameter.Float("Speed"), AnimationParameter.Bool("Sprint"), AnimationParameter.Bool("IsAware"),
            AnimationParameter.Bool("Attack"), AnimationParameter.Float("AttackType"),
            AnimationParameter.Float("hitRandom"), AnimationParameter.Trigger("hitFlag"), AnimationParameter.Bool("crowing"),
            AnimationParameter.Trigger("FireAttack"), AnimationParameter.Float("FireVariation"));
        var layer = setup.AddLayer(new AnimationLayerSetup("Base"))
            .Add(new AnimationState(Idle, new ClipMotion(clips.Idle)))
            .Add(new AnimationState(Walk, new ClipMotion(clips.Walk)))
            .Add(new AnimationState(Sprint, new ClipMotion(clips.Sprint)));
        layer.Transition(Idle, Walk, 0.35f).When("Speed", ConditionMode.Greater, 0.1f);
        layer.Transition(Walk, Idle, 0.35f).When("Speed", ConditionMode.Less, 0.1f);
        layer.Transition(Walk, Sprint, 0.3f).When("Sprint", ConditionMode.If);
        layer.Transition(Idle, Sprint, 0.3f).When("Sprint", ConditionMode.If).When("Speed", ConditionMode.Greater, 0.1f);
        layer.Transition(Sprint, Walk, 0.4f).When("Sprint", ConditionMode.IfNot);
        return setup;
    }
}
