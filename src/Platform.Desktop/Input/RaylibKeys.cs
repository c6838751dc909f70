/*
 * Translates between the game's input names and raylib's codes through fixed tables that
 * RaylibInputDevice walks on each poll. The game-side value of a row, cast to int, is the index
 * written in the input frame, and the raylib code is what gets queried, so an input without a row
 * is not read. Mouse buttons have two routes, a table for raylib's state and a switch for X server
 * numbers, and both must cover the same buttons. Trigger axes need sign 1, because the poll then
 * maps raylib's -1 to 1 onto 0 to 1 with (value + 1) / 2; a sign of -1 would make a released
 * trigger read 1.
 */
using Raylib_cs;
using Sectorfall.Platform.Input;
using GamepadAxis = Sectorfall.Platform.Input.GamepadAxis;
using GamepadButton = Sectorfall.Platform.Input.GamepadButton;

namespace Sectorfall.Platform.Desktop.Input;

/// <summary>Our key, pad button and pad axis names against raylib's codes.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// Used in both directions: Poll asks raylib for each code's held state, and KeyByCode inverts
    /// the table to translate codes from the pressed-key queue. A code must therefore appear once,
    /// since ToDictionary throws on a duplicate and the input device's type would fail to
    /// initialise. A repeated Key would compile, but the later row's held state would overwrite the
    /// earlier one's. Digits map to the main row only, so a keypad digit finds no row and its
    /// queued press is dropped.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Code)[] Keys =
    [
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Equal, KeyboardKey.Equal), (Key.Minus, KeyboardKey.Minus), (Key.Comma, KeyboardKey.Comma),
        (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
        (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
        (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadSubtract, KeyboardKey.KpSubtract), (Key.KeypadEnter, KeyboardKey.KpEnter),
    ];

    /// <summary>
    /// Read only when no raw X button connection could be opened; otherwise PointerButtonOfX11
    /// decides. The two number buttons differently: X counts middle as 2 and right as 3, so row
    /// order here must not be taken for X numbers.
    /// </summary>
    public static readonly (PointerButton Button, MouseButton Code)[] PointerButtons =
    [
        (PointerButton.Left, MouseButton.Left),
        (PointerButton.Right, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    /// <summary>The pointer button of an X server button number (1 left, 2 middle, 3 right; 4 to 7 are wheel steps).</summary>
    public static PointerButton? PointerButtonOfX11(int number) => number switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        _ => null,
    };

    /// <summary>
    /// Raylib names pad buttons by position: RightFace is the cluster of four action buttons,
    /// LeftFace the d-pad, and LeftTrigger1 and RightTrigger1 the bumpers. The analog triggers are
    /// read through GamepadAxes instead. Poll reads these rows only while pad 0 is available, and
    /// records held state without press or release edges.
    /// </summary>
    public static readonly (GamepadButton Button, Raylib_cs.GamepadButton Code)[] GamepadButtons =
    [
        (GamepadButton.FaceDown, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.FaceRight, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.FaceLeft, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.FaceUp, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>Pad axes with the sign that makes up and right positive (raylib's stick Y points down).</summary>
    public static readonly (GamepadAxis Axis, Raylib_cs.GamepadAxis Code, float Sign)[] GamepadAxes =
    [
        (GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX, 1f),
        (GamepadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY, -1f),
        (GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightX, 1f),
        (GamepadAxis.RightY, Raylib_cs.GamepadAxis.RightY, -1f),
        (GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.LeftTrigger, 1f),
        (GamepadAxis.RightTrigger, Raylib_cs.GamepadAxis.RightTrigger, 1f),
    ];
}
