using Sectorfall.Game.Content.Clips;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// The zombies' controller set-ups, one per animation variant (the same names, different movement): "Idle",
/// "Walk" while "Speed" is above 0.1, "Sprint" while the bool "Sprint" is set, "Attack" while "Attack" is set,
/// "HitFrontal" on the trigger "hitFlag" (not while crawling or burning; leaving it clears the trigger), "Burning"
/// on the trigger "FireAttack" (its last state: near its end the controller stops and switches off), "Crawl" for good once "crowing" is set (but not while burning), and
/// "GetupFront" and "Death", reached only from code; the start of "Death" drops the zombie's loot.
/// Walking, sprinting and attacking raise the bool "IsAware"; standing idle lowers it.
/// </summary>
public static class ZombieAnimation
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Sprint = "Sprint";
    public const string Attack = "Attack";
    public const string HitFrontal = "HitFrontal";
    public const string Burning = "Burning";
    public const string Crawl = "Crawl";
    public const string GetupFront = "GetupFront";
    public const string Death = "Death";

    // The set-up raises "IsAware" while the zombie moves on its prey and lowers it when it stands idle.
    private static readonly SetBoolOnEnter Hunting = new(ZombieParameters.IsAware, true);
    private static readonly SetBoolOnEnter Calm = new(ZombieParameters.IsAware, false);
    private static readonly resetState EndOfHit = new();
    private static readonly DropLootOnEnter DropsLoot = new();
    private static readonly animatorFireEnd FireEnd = new();

    /// <summary>New set-ups, one per variant, in variant order.</summary>
    public static AnimationSetup[] CreateVariants() => [.. ZombieClips.Gaits.Select(Create)];

    public static AnimationSetup Create(ZombieGait gait)
    {
        var clips = ZombieClips.For(gait);
        var setup = new AnimationSetup("Zombie" + gait.Name).Add(
            AnimationParameter.Float(ZombieParameters.Speed), AnimationParameter.Bool(ZombieParameters.Sprint), AnimationParameter.Bool(ZombieParameters.IsAware),
            AnimationParameter.Bool(ZombieParameters.Attack), AnimationParameter.Float(ZombieParameters.AttackType),
            AnimationParameter.Float(ZombieParameters.HitRandom), AnimationParameter.Trigger(ZombieParameters.HitFlag), AnimationParameter.Bool(ZombieParameters.Crowing),
            AnimationParameter.Trigger(ZombieParameters.FireAttack), AnimationParameter.Float(ZombieParameters.FireVariation));
        var layer = setup.AddLayer(new AnimationLayerSetup("Base"))
            .Add(new AnimationState(Idle, new ClipMotion(clips.Idle)) { Callbacks = [Calm] })
            .Add(new AnimationState(Walk, new ClipMotion(clips.Walk)) { Callbacks = [Hunting] })
            .Add(new AnimationState(Sprint, new ClipMotion(clips.Sprint)) { Callbacks = [Hunting] })
            .Add(new AnimationState(Attack, Blend(ZombieParameters.AttackType, ZombieActionClips.Attacks, 0f)) { Callbacks = [Hunting] })
            .Add(new AnimationState(HitFrontal, Blend(ZombieParameters.HitRandom, ZombieActionClips.Hits, -1f)) { Loop = false, Callbacks = [EndOfHit] })
            .Add(new AnimationState(Burning, Blend(ZombieParameters.FireVariation, ZombieActionClips.Burning, 0f)) { Loop = false, Callbacks = [FireEnd] })
            .Add(new AnimationState(Crawl, new ClipMotion(ZombieActionClips.Crawl)))
            .Add(new AnimationState(GetupFront, new ClipMotion(ZombieActionClips.GetUpFront)) { Loop = false })
            .Add(new AnimationState(Death, new ClipMotion(ZombieActionClips.Hits[0])) { Loop = false, Callbacks = [DropsLoot] });
        layer.Transition(Idle, Walk, 0.35f).When(ZombieParameters.Speed, ConditionMode.Greater, 0.1f);
        layer.Transition(Walk, Idle, 0.35f).When(ZombieParameters.Speed, ConditionMode.Less, 0.1f);
        layer.Transition(Walk, Sprint, 0.3f).When(ZombieParameters.Sprint, ConditionMode.If);
        layer.Transition(Idle, Sprint, 0.3f).When(ZombieParameters.Sprint, ConditionMode.If).When(ZombieParameters.Speed, ConditionMode.Greater, 0.1f);
        layer.Transition(Sprint, Walk, 0.4f).When(ZombieParameters.Sprint, ConditionMode.IfNot);
        foreach (var from in new[] { Idle, Walk, Sprint })
        {
            layer.Transition(from, Attack, 0.2f).When(ZombieParameters.Attack, ConditionMode.If);
        }

        layer.Transition(Attack, Walk, 0.25f).When(ZombieParameters.Attack, ConditionMode.IfNot);
        foreach (var from in new[] { Idle, Walk, Sprint, Attack, HitFrontal })
        {
            // Not from any state: a hit must not cut the burning short, its end is what finishes the zombie.
            layer.Transition(from, HitFrontal, 0.08f).When(ZombieParameters.HitFlag, ConditionMode.If).When(ZombieParameters.Crowing, ConditionMode.IfNot);
        }

        layer.Transition(HitFrontal, Walk, 0.2f, exitTime: 1f).When(ZombieParameters.Speed, ConditionMode.Greater, 0.1f);
        layer.Transition(HitFrontal, Idle, 0.2f, exitTime: 1f).When(ZombieParameters.Speed, ConditionMode.Less, 0.1f);
        layer.Transition(null, Burning, 0.2f).When(ZombieParameters.FireAttack, ConditionMode.If);
        foreach (var from in new[] { Idle, Walk, Sprint, Attack, HitFrontal, GetupFront, Death })
        {
            // Not from burning either: a burning zombie that loses a leg burns on to its end, on its feet.
            layer.Transition(from, Crawl, 0.3f).When(ZombieParameters.Crowing, ConditionMode.If);
        }

        return setup;
    }

    /// <summary>Clips at whole-number steps of a parameter from <paramref name="first"/>.</summary>
    private static BlendSpace1D Blend(string parameter, IReadOnlyList<AnimationClip> clips, float first)
    {
        var blend = new BlendSpace1D(parameter);
        for (var i = 0; i < clips.Count; i++)
        {
            blend.Add(first + i, new ClipMotion(clips[i]));
        }

        return blend;
    }
}
