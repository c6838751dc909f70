namespace Sectorfall.Platform.Animation;

/// <summary>One test on a parameter; a transition fires when all of its conditions hold.</summary>
public sealed record TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    internal int ParameterIndex { get; set; } = -1;

    internal bool Holds(float value) => Mode switch
    {
        ConditionMode.If => value != 0f,
        ConditionMode.IfNot => value == 0f,
        ConditionMode.Greater => value > Threshold,
        ConditionMode.Less => value < Threshold,
        ConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
