namespace Sectorfall.Platform.Input;

public enum PointerButton
{
    Left,
    Right,
    Middle,

    /// <summary>The number of buttons; not a button.</summary>
    Count,
}
