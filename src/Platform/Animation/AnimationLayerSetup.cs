namespace Sectorfall.Platform.Animation;

/// <summary>
/// One layer of a set-up: a state machine whose pose overrides (or adds to) the layers under it, by its weight, on
/// the bones of its mask. Layer 0 is the base and always counts at full weight.
/// </summary>
public sealed class AnimationLayerSetup
{
    public AnimationLayerSetup(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public float DefaultWeight { get; init; } = 1f;

    /// <summary>Bones this layer moves; null for all.</summary>
    public BoneMask? Mask { get; init; }

    /// <summary>The first state entered; null for the first in <see cref="States"/>.</summary>
    public string? DefaultState { get; init; }

    /// <summary>
    /// Adds the layer's difference from the rest pose on top of the layers below (a recoil over any stance) instead
    /// of replacing their pose.
    /// </summary>
    public bool Additive { get; init; }

    /// <summary>Whether the hand goal sources are asked for goals after this layer each step.</summary>
    public bool HandGoalPass { get; init; }

    public List<AnimationState> States { get; init; } = [];

    public List<AnimationTransition> Transitions { get; init; } = [];

    internal AnimationTransition[] AnyStateTransitions { get; set; } = [];

    internal AnimationTransition[][] TransitionsByState { get; set; } = [];

    internal int DefaultStateIndex { get; set; }

    /// <summary>Per state, the id of "layer.state", as state infos give it.</summary>
    internal int[] FullPathIds { get; set; } = [];

    internal Dictionary<int, int> StateIndexById { get; } = [];

    public AnimationLayerSetup Add(AnimationState state)
    {
        States.Add(state);
        return this;
    }

    public AnimationTransition Transition(string? from, string to, float duration = 0.25f, float? exitTime = null)
    {
        var transition = new AnimationTransition(from, to) { Duration = duration, ExitTime = exitTime };
        Transitions.Add(transition);
        return transition;
    }
}
