using System.Numerics;

namespace Sectorfall.Platform.Input;

/// <summary>
/// One input event of a script or a recording. <paramref name="Seconds"/> counts from the first frame.
/// <paramref name="Code"/> is the <see cref="Key"/>, <see cref="PointerButton"/>, <see cref="GamepadButton"/> or
/// <see cref="GamepadAxis"/> the event names; <paramref name="Down"/> says whether a key or button goes down or up;
/// <paramref name="Amount"/> is the movement or position in window pixels (origin top left, Y down), the wheel's
/// notches (in X) or the axis value (in X).
/// </summary>
public readonly record struct InputEvent(double Seconds, InputEventKind Kind, int Code = 0, bool Down = false, Vector2 Amount = default)
{
    public static InputEvent KeyEvent(double seconds, Key key, bool down) => new(seconds, InputEventKind.Key, (int)key, down);

    public static InputEvent MouseButtonEvent(double seconds, PointerButton button, bool down) => new(seconds, InputEventKind.MouseButton, (int)button, down);

    public static InputEvent MouseMove(double seconds, Vector2 pixels) => new(seconds, InputEventKind.MouseMove, Amount: pixels);

    public static InputEvent MouseAt(double seconds, Vector2 windowPixels) => new(seconds, InputEventKind.MouseAt, Amount: windowPixels);

    public static InputEvent Wheel(double seconds, float notches) => new(seconds, InputEventKind.Wheel, Amount: new Vector2(notches, 0f));

    public static InputEvent PadButton(double seconds, GamepadButton button, bool down) => new(seconds, InputEventKind.PadButton, (int)button, down);

    public static InputEvent PadAxis(double seconds, GamepadAxis axis, float value) => new(seconds, InputEventKind.PadAxis, (int)axis, Amount: new Vector2(value, 0f));
}
