using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Input;
using GamepadAxis = Sectorfall.Platform.Input.GamepadAxis;

namespace Sectorfall.Platform.Desktop.Input;

/// <summary>
/// Keyboard, mouse and the first game pad of the open raylib window. The desktop window gets no separate touch
/// points (a touch screen arrives as the mouse), so fingers come from the mouse as finger 0. Needs the window open before
/// the first poll; <see cref="Platform.Input.Input"/> polls it at the frame start, after raylib has read its events.
/// Besides the state at each poll it reports every press and release since the previous poll: keys from raylib's
/// queue of pressed keys, mouse buttons from the X server's raw button events where it has them (raylib keeps
/// no trace of a click that comes and goes between two frames), from the state changes elsewhere.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>Dots per inch of a screen at a window scale of 1.</summary>
    private const float BaseDpi = 96f;

    private const int Gamepad = 0;

    /// <summary>Polls whose mouse movement is dropped after the pointer was locked or freed.</summary>
    private const int SettlePolls = 2;

    private static readonly Dictionary<int, Key> KeyByCode = RaylibKeys.Keys.ToDictionary(k => (int)k.Code, k => k.Key);

    private readonly bool[] keysAtLastPoll = new bool[(int)Key.Count];
    private readonly bool[] buttonsAtLastPoll = new bool[(int)PointerButton.Count];
    private readonly List<(int Button, bool Down)> rawButtonEvents = [];
    private bool locked;
    private int settling;
    private bool rawButtonsOpened;
    private X11RawButtons? rawButtons;

    public void Poll(InputFrame frame)
    {
        foreach (var (key, code) in RaylibKeys.Keys)
        {
            frame.Keys[(int)key] = Raylib.IsKeyDown(code);
        }

        // raylib queues each key pressed in its last event pump, released again or not.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyByCode.TryGetValue(code, out var key))
            {
                frame.KeysPressed[(int)key] = true;
            }
        }

        CompleteEdges(frame.Keys, frame.KeysPressed, frame.KeysReleased, keysAtLastPoll);
        PollPointerButtons(frame);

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

    /// <summary>
    /// Adds the edges a state change since the last poll shows; a press that left a key in the state it had was
    /// followed (or preceded) by a release.
    /// </summary>
    private static void CompleteEdges(bool[] held, bool[] pressed, bool[] released, bool[] atLastPoll)
    {
        for (var i = 0; i < held.Length; i++)
        {
            pressed[i] |= held[i] && !atLastPoll[i];
            released[i] |= (!held[i] && atLastPoll[i]) || (pressed[i] && held[i] == atLastPoll[i]);
            atLastPoll[i] = held[i];
        }
    }

    private void PollPointerButtons(InputFrame frame)
    {
        if (!rawButtonsOpened)
        {
            rawButtonsOpened = true;
            rawButtons = X11RawButtons.TryOpen();
        }

        if (rawButtons is null)
        {
            foreach (var (button, code) in RaylibKeys.PointerButtons)
            {
                frame.PointerButtons[(int)button] = Raylib.IsMouseButtonDown(code);
            }

            CompleteEdges(frame.PointerButtons, frame.PointerButtonsPressed, frame.PointerButtonsReleased, buttonsAtLastPoll);
            return;
        }

        rawButtonEvents.Clear();
        rawButtons.Read(rawButtonEvents);
        // A press is ours while the window has the focus and the pointer (a locked pointer stays in the window).
        var ours = Raylib.IsWindowFocused() && (locked || Raylib.IsCursorOnScreen());
        foreach (var (number, down) in rawButtonEvents)
        {
            if (RaylibKeys.PointerButtonOfX11(number) is not { } button)
            {
                continue;
            }

            var b = (int)button;
            if (down && ours && !buttonsAtLastPoll[b])
            {
                buttonsAtLastPoll[b] = true;
                frame.PointerButtonsPressed[b] = true;
            }
            else if (!down && buttonsAtLastPoll[b])
            {
                buttonsAtLastPoll[b] = false;
                frame.PointerButtonsReleased[b] = true;
            }
        }

        buttonsAtLastPoll.CopyTo(frame.PointerButtons, 0);
    }
}
