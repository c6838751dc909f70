namespace Sectorfall.Platform.Input;

/// <summary>What a line of the input table reads.</summary>
public enum InputSourceKind
{
    Key,
    PointerButton,
    PointerAxis,
    GamepadButton,
    GamepadAxis,
}
