namespace Sectorfall.Platform.Animation;

public enum ConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If,

    /// <summary>A bool or trigger is clear.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
