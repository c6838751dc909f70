namespace Sectorfall.Platform.Animation;

/// <summary>
/// A move from one state to another on the same layer, taken when every condition holds and, with an exit time,
/// once the source state's normalised time passes it. Triggers among the conditions are cleared when it fires.
/// </summary>
public sealed class AnimationTransition
{
    public AnimationTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state's name; null for a transition from any state (checked before the state's own).</summary>
    public string? From { get; }

    public string To { get; }

    public List<TransitionCondition> Conditions { get; init; } = [];

    /// <summary>Normalised time of the source state after which the transition may fire; null for none.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Cross-fade length: seconds when <see cref="FixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration { get; init; } = 0.25f;

    public bool FixedDuration { get; init; } = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; init; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }

    internal int FromIndex { get; set; } = -1;

    internal int ToIndex { get; set; } = -1;

    internal bool UsesTrigger { get; set; }

    public AnimationTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }
}
