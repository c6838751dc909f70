using System.Numerics;

namespace Sectorfall.Platform.Input;

/// <summary>
/// The raw state of every device in one frame, filled by an <see cref="IInputDevice"/>. Pointer positions are
/// screen pixels with the origin at the bottom left and Y up; <see cref="PointerDelta"/> is the movement since the
/// last poll in pixels (Y up); <see cref="WheelNotches"/> counts notches turned away from the user since the last poll.
/// Held states are as of the poll; the edge arrays and <see cref="BriefTouches"/> keep what happened since the last
/// poll, so that a press and its release between two polls are not lost.
/// </summary>
public sealed class InputFrame
{
    public bool[] Keys { get; } = new bool[(int)Key.Count];

    /// <summary>Keys that went down since the last poll, whether or not they are still held.</summary>
    public bool[] KeysPressed { get; } = new bool[(int)Key.Count];

    /// <summary>Keys that came up since the last poll, whether or not they are held again.</summary>
    public bool[] KeysReleased { get; } = new bool[(int)Key.Count];

    public bool[] PointerButtons { get; } = new bool[(int)PointerButton.Count];

    public bool[] PointerButtonsPressed { get; } = new bool[(int)PointerButton.Count];

    public bool[] PointerButtonsReleased { get; } = new bool[(int)PointerButton.Count];

    public bool[] GamepadButtons { get; } = new bool[(int)GamepadButton.Count];

    public float[] GamepadAxes { get; } = new float[(int)GamepadAxis.Count];

    /// <summary>Fingers on a real touch screen; when there are none, the left mouse button stands in as finger 0.</summary>
    public List<RawTouch> Touches { get; } = [];

    /// <summary>Fingers that touched down and lifted again since the last poll, where they lifted.</summary>
    public List<RawTouch> BriefTouches { get; } = [];

    public Vector2 PointerPosition { get; set; }

    public Vector2 PointerDelta { get; set; }

    public float WheelNotches { get; set; }

    /// <summary>False when the window lost focus: held keys are dropped and touches are cancelled.</summary>
    public bool Focused { get; set; } = true;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Dots per inch of the screen.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Keeps screen size and density, resets everything else.</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        Array.Clear(PointerButtons);
        Array.Clear(PointerButtonsPressed);
        Array.Clear(PointerButtonsReleased);
        Array.Clear(GamepadButtons);
        Array.Clear(GamepadAxes);
        Touches.Clear();
        BriefTouches.Clear();
        PointerDelta = Vector2.Zero;
        WheelNotches = 0f;
        Focused = true;
    }

    /// <summary>Copies every value of <paramref name="other"/> into this frame.</summary>
    public void CopyFrom(InputFrame other)
    {
        other.Keys.CopyTo(Keys, 0);
        other.KeysPressed.CopyTo(KeysPressed, 0);
        other.KeysReleased.CopyTo(KeysReleased, 0);
        other.PointerButtons.CopyTo(PointerButtons, 0);
        other.PointerButtonsPressed.CopyTo(PointerButtonsPressed, 0);
        other.PointerButtonsReleased.CopyTo(PointerButtonsReleased, 0);
        other.GamepadButtons.CopyTo(GamepadButtons, 0);
        other.GamepadAxes.CopyTo(GamepadAxes, 0);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        BriefTouches.Clear();
        BriefTouches.AddRange(other.BriefTouches);
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        WheelNotches = other.WheelNotches;
        Focused = other.Focused;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        Dpi = other.Dpi;
    }
}
