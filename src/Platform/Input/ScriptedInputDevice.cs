using System.Numerics;

namespace Sectorfall.Platform.Input;

/// <summary>
/// A device driven by code: tests and the headless game set keys, buttons, mouse movement and fingers, and the next
/// frame sees them. Movement and wheel turns add up until the next poll, then start again from zero; so do the press
/// and release edges, so a press and a release before one frame (a quick click, a tap) reach the game as they would
/// from a real device. Named buttons and axes are driven through the sources <paramref name="map"/> gives them.
/// </summary>
public sealed class ScriptedInputDevice(InputMap? map = null) : IInputDevice
{
    private readonly InputFrame state = new();
    private readonly InputMap map = map ?? InputMap.Empty;

    /// <summary>The fingers the last poll reported as down.</summary>
    private readonly HashSet<int> reportedFingers = [];

    public bool PointerLocked { get; private set; }

    public bool PointerVisible { get; private set; } = true;

    public void SetKey(Key key, bool held) => Set(state.Keys, state.KeysPressed, state.KeysReleased, (int)key, held);

    public void Press(Key key) => SetKey(key, true);

    public void Release(Key key) => SetKey(key, false);

    /// <summary>Holds or releases a named button through the first key, mouse or pad button that feeds it.</summary>
    public void SetButton(string name, bool held)
    {
        var binding = First(name, b => b.Kind is InputSourceKind.Key or InputSourceKind.PointerButton or InputSourceKind.GamepadButton);
        Hold(binding.Kind, binding.Code, held);
    }

    /// <summary>
    /// Holds or releases one source, named by its kind and code as a table line names it; a pad axis goes to full
    /// travel or back to rest. Mouse movement and the wheel are not held: move or scroll them instead.
    /// </summary>
    public void Hold(InputSourceKind kind, int code, bool held)
    {
        switch (kind)
        {
            case InputSourceKind.Key:
                SetKey((Key)code, held);
                break;
            case InputSourceKind.PointerButton:
                SetPointerButton((PointerButton)code, held);
                break;
            case InputSourceKind.GamepadButton:
                SetGamepadButton((GamepadButton)code, held);
                break;
            case InputSourceKind.GamepadAxis:
                SetGamepadAxis((GamepadAxis)code, held ? 1f : 0f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Only keys, buttons and pad axes are held.");
        }
    }

    /// <summary>Sets a named axis through the first pad axis that feeds it (-1 to 1).</summary>
    public void SetAxis(string name, float value)
    {
        var binding = First(name, b => b.Kind == InputSourceKind.GamepadAxis);
        SetGamepadAxis((GamepadAxis)binding.Code, value / binding.Scale);
    }

    public void SetPointerButton(PointerButton button, bool held) =>
        Set(state.PointerButtons, state.PointerButtonsPressed, state.PointerButtonsReleased, (int)button, held);

    public void SetGamepadButton(GamepadButton button, bool held) => state.GamepadButtons[(int)button] = held;

    public void SetGamepadAxis(GamepadAxis axis, float value) => state.GamepadAxes[(int)axis] = value;

    /// <summary>Moves the pointer to a screen position in pixels (Y up) and counts the movement.</summary>
    public void MovePointerTo(Vector2 position)
    {
        state.PointerDelta += position - state.PointerPosition;
        state.PointerPosition = position;
    }

    /// <summary>Puts the pointer at a screen position in pixels (Y up) without counting movement, as a warp of the pointer does.</summary>
    public void PlacePointer(Vector2 position) => state.PointerPosition = position;

    /// <summary>Moves the pointer by pixels (Y up), as a locked mouse reports it.</summary>
    public void MovePointerBy(Vector2 delta) => MovePointerTo(state.PointerPosition + delta);

    public void Scroll(float notches) => state.WheelNotches += notches;

    /// <summary>Puts a finger down, or moves it when it is already down.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        var index = state.Touches.FindIndex(t => t.FingerId == fingerId);
        if (index >= 0)
        {
            state.Touches[index] = new RawTouch(fingerId, position);
        }
        else
        {
            state.Touches.Add(new RawTouch(fingerId, position));
        }
    }

    /// <summary>Lifts a finger; one put down since the last poll still reaches the next frame as a brief touch.</summary>
    public void LiftTouch(int fingerId)
    {
        var index = state.Touches.FindIndex(t => t.FingerId == fingerId);
        if (index < 0)
        {
            return;
        }

        if (!reportedFingers.Contains(fingerId))
        {
            state.BriefTouches.Add(state.Touches[index]);
        }

        state.Touches.RemoveAt(index);
    }

    /// <summary>Reports the window as focused or not (an unfocused poll cancels the touches).</summary>
    public void SetFocused(bool focused) => state.Focused = focused;

    public void SetScreen(int width, int height, float dpi = 96f)
    {
        state.ScreenWidth = width;
        state.ScreenHeight = height;
        state.Dpi = dpi;
    }

    public void Poll(InputFrame frame)
    {
        frame.CopyFrom(state);
        state.PointerDelta = Vector2.Zero;
        state.WheelNotches = 0f;
        Array.Clear(state.KeysPressed);
        Array.Clear(state.KeysReleased);
        Array.Clear(state.PointerButtonsPressed);
        Array.Clear(state.PointerButtonsReleased);
        state.BriefTouches.Clear();
        reportedFingers.Clear();
        foreach (var touch in state.Touches)
        {
            reportedFingers.Add(touch.FingerId);
        }
    }

    public void SetPointer(bool locked, bool visible)
    {
        PointerLocked = locked;
        PointerVisible = visible;
    }

    private static void Set(bool[] held, bool[] pressed, bool[] released, int index, bool value)
    {
        if (held[index] == value)
        {
            return;
        }

        held[index] = value;
        (value ? pressed : released)[index] = true;
    }

    private InputBinding First(string name, Predicate<InputBinding> usable)
    {
        foreach (var binding in map.Bindings)
        {
            if (binding.Name == name && usable(binding))
            {
                return binding;
            }
        }

        throw new ArgumentException($"No binding in the input table can drive \"{name}\" this way.", nameof(name));
    }
}
