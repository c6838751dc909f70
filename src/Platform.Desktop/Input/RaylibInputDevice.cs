using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Input;
using GamepadAxis = Sectorfall.Platform.Input.GamepadAxis;

namespace Sectorfall.Platform.Desktop.Input;

/// <summary>
/// Keyboard, mouse and the first game pad of the open raylib window. The desktop window gets no separate touch
/// points (a touch screen arrives as the mouse), so fingers come from the mouse as finger 0. Needs the window open before
/// the first poll; <see cref="Platform.Input.Input"/> polls it at the frame start, after raylib has read its events.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>Dots per inch of a screen at a window scale of 1.</summary>
    private const float BaseDpi = 96f;

    private const int Gamepad = 0;

    /// <summary>Polls whose mouse movement is dropped after the pointer was locked or freed.</summary>
    private const int SettlePolls = 2;

    private bool locked;
    private int settling;

    public void Poll(InputFrame frame)
    {
        foreach (var (key, code) in RaylibKeys.Keys)
        {
            frame.Keys[(int)key] = Raylib.IsKeyDown(code);
        }

        foreach (var (button, code) in RaylibKeys.PointerButtons)
        {
            frame.PointerButtons[(int)button] = Raylib.IsMouseButtonDown(code);
        }

        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            foreach (var (button, code) in RaylibKeys.GamepadButtons)
            {
                frame.GamepadButtons[(int)button] = Raylib.IsGamepadButtonDown(Gamepad, code);
            }

            foreach (var (axis, code, sign) in RaylibKeys.GamepadAxes)
            {
                frame.GamepadAxes[(int)axis] = Raylib.GetGamepadAxisMovement(Gamepad, code) * sign;
            }

            // Raylib reports a released trigger as -1; ours rest at 0.
            frame.GamepadAxes[(int)GamepadAxis.LeftTrigger] = (frame.GamepadAxes[(int)GamepadAxis.LeftTrigger] + 1f) / 2f;
            frame.GamepadAxes[(int)GamepadAxis.RightTrigger] = (frame.GamepadAxes[(int)GamepadAxis.RightTrigger] + 1f) / 2f;
        }

        var height = Raylib.GetScreenHeight();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = height;
        frame.Dpi = BaseDpi * Raylib.GetWindowScaleDPI().X;
        frame.Focused = Raylib.IsWindowFocused();

        var mouse = Raylib.GetMousePosition();
        // Locking or freeing the pointer warps it; that jump is not the player's movement.
        var delta = settling > 0 ? Vector2.Zero : Raylib.GetMouseDelta();
        settling = Math.Max(0, settling - 1);
        frame.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        frame.PointerDelta = new Vector2(delta.X, -delta.Y);
        frame.WheelNotches = Raylib.GetMouseWheelMove();
    }

    public void SetPointer(bool locked, bool visible)
    {
        if (locked != this.locked)
        {
            settling = SettlePolls;
        }

        this.locked = locked;
        if (locked)
        {
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
            if (visible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }
    }
}
