namespace Sectorfall.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: the start is not on the walkable area, or the input was not a number.</summary>
    Invalid,

    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination is off the walkable area or unreachable; the path ends at the closest reachable point.</summary>
    Partial,
}
