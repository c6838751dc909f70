namespace Sectorfall.Platform.Input;

/// <summary>Buttons of the first game pad, named by their place (the face buttons: bottom, right, left, top).</summary>
public enum GamepadButton
{
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,

    /// <summary>The number of buttons; not a button.</summary>
    Count,
}
