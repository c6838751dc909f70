namespace Sectorfall.Platform.Input;

/// <summary>Axes of the first game pad: sticks from -1 to 1 (Y up), triggers from 0 (released) to 1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,

    /// <summary>The number of axes; not an axis.</summary>
    Count,
}
