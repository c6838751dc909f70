namespace Sectorfall.Platform.Animation;

public enum ParameterKind
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that the first transition using it clears.</summary>
    Trigger,
}
