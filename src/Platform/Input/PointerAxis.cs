namespace Sectorfall.Platform.Input;

/// <summary>Movement of the mouse this frame: pixels (Y up) for the position axes, wheel notches for the wheel.</summary>
public enum PointerAxis
{
    X,
    Y,
    Wheel,
}
