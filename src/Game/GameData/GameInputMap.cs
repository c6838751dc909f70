using Sectorfall.Platform.Input;

namespace Sectorfall.Game.GameData;

/// <summary>
/// The game's input table: the names the character's virtual game pad reads (movement, look, Fire1 … Perks) and the
/// keys, mouse and pad sources that feed them. The desktop keys the game reads directly (F1, F2, F5, F8, F9, Escape,
/// Backspace, "=", "-", M, N, PageUp) are left out on purpose.
/// </summary>
public static class GameInputMap
{
    /// <summary>Mouse movement in pixels is multiplied by this to give "Mouse X" and "Mouse Y".</summary>
    public const float PointerAxisScale = 0.1f;

    /// <summary>One wheel notch gives this much "Mouse ScrollWheel".</summary>
    public const float WheelAxisScale = 0.1f;

    /// <summary>The desktop table: WASD and arrows move, the mouse looks, left button fires, right button aims.</summary>
    public static InputMap Desktop { get; } = new(
    [
        InputBinding.Of("Horizontal", Key.D),
        InputBinding.Of("Horizontal", Key.Right),
        InputBinding.Of("Horizontal", Key.A, -1f),
        InputBinding.Of("Horizontal", Key.Left, -1f),
        InputBinding.Of("Horizontal", GamepadAxis.LeftX),
        InputBinding.Of("Vertical", Key.W),
        InputBinding.Of("Vertical", Key.Up),
        InputBinding.Of("Vertical", Key.S, -1f),
        InputBinding.Of("Vertical", Key.Down, -1f),
        InputBinding.Of("Vertical", GamepadAxis.LeftY),
        InputBinding.Of("Mouse X", PointerAxis.X, PointerAxisScale),
        InputBinding.Of("Mouse X", GamepadAxis.RightX),
        InputBinding.Of("Mouse Y", PointerAxis.Y, PointerAxisScale),
        InputBinding.Of("Mouse Y", GamepadAxis.RightY),
        InputBinding.Of("Mouse ScrollWheel", PointerAxis.Wheel, WheelAxisScale),
        InputBinding.Of("Mouse ScrollWheel", GamepadButton.DpadUp, WheelAxisScale),
        InputBinding.Of("Mouse ScrollWheel", GamepadButton.DpadDown, -WheelAxisScale),
        InputBinding.Of("Fire1", PointerButton.Left),
        InputBinding.Of("Fire1", GamepadAxis.RightTrigger),
        InputBinding.Of("Aim", PointerButton.Right),
        InputBinding.Of("Aim", GamepadAxis.LeftTrigger),
        InputBinding.Of("Sprint", Key.LeftShift),
        InputBinding.Of("Sprint", Key.RightShift),
        InputBinding.Of("Sprint", GamepadButton.LeftStick),
        InputBinding.Of("Fire3", Key.G),
        InputBinding.Of("Fire3", GamepadButton.RightBumper),
        InputBinding.Of("Melee", Key.F),
        InputBinding.Of("Melee", GamepadButton.FaceRight),
        InputBinding.Of("Weapon", Key.Q),
        InputBinding.Of("Weapon", GamepadButton.FaceUp),
        InputBinding.Of("Perks", Key.E),
        InputBinding.Of("Perks", GamepadButton.LeftBumper),
        InputBinding.Of("Jump", Key.Space),
        InputBinding.Of("Jump", GamepadButton.FaceDown),
        InputBinding.Of("Submit", Key.Enter),
        InputBinding.Of("Submit", GamepadButton.Start),
    ]);
}
