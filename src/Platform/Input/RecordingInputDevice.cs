using System.Globalization;
using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Input;

/// <summary>
/// Passes another device's input to the game unchanged and writes each of its events to a recording in the
/// <see cref="InputScript"/> format as it happens: keys, mouse buttons, movement, pointer position, wheel, pad
/// buttons and axes, each frame's events under a comment with the World's frame number, flushed at every poll so a
/// killed run still leaves what it recorded. It records what the game reads: while the window has no focus, keys
/// and mouse buttons count as up. Times count from the first poll, in real seconds of the World's clock.
/// Disposing writes a last comment with the frame and time the recording ended at and closes the output.
/// </summary>
public sealed class RecordingInputDevice(IInputDevice device, TextWriter output, GameClock clock) : IInputDevice, IDisposable
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] mouseButtons = new bool[(int)PointerButton.Count];
    private readonly bool[] padButtons = new bool[(int)GamepadButton.Count];
    private readonly float[] padAxes = new float[(int)GamepadAxis.Count];
    private readonly List<InputEvent> events = [];
    private double? firstPoll;
    private double seconds;
    private Vector2? pointer;

    public void Poll(InputFrame frame)
    {
        device.Poll(frame);
        firstPoll ??= clock.PreciseRealTime;
        seconds = clock.PreciseRealTime - firstPoll.Value;
        events.Clear();
        var focused = frame.Focused;
        for (var i = 0; i < keys.Length; i++)
        {
            Edges(InputEventKind.Key, keys, i, focused && frame.Keys[i], focused && frame.KeysPressed[i] && frame.KeysReleased[i]);
        }

        for (var i = 0; i < mouseButtons.Length; i++)
        {
            Edges(InputEventKind.MouseButton, mouseButtons, i, focused && frame.PointerButtons[i], focused && frame.PointerButtonsPressed[i] && frame.PointerButtonsReleased[i]);
        }

        RecordPointer(frame);
        for (var i = 0; i < padButtons.Length; i++)
        {
            Edges(InputEventKind.PadButton, padButtons, i, frame.GamepadButtons[i], wentBothWays: false);
        }

        for (var i = 0; i < padAxes.Length; i++)
        {
            if (frame.GamepadAxes[i] != padAxes[i])
            {
                padAxes[i] = frame.GamepadAxes[i];
                events.Add(InputEvent.PadAxis(seconds, (GamepadAxis)i, padAxes[i]));
            }
        }

        Write();
    }

    public void SetPointer(bool locked, bool visible) => device.SetPointer(locked, visible);

    public void Dispose()
    {
        output.WriteLine($"# end: frame {clock.FrameCount}, {seconds.ToString("0.####", CultureInfo.InvariantCulture)} s");
        output.Dispose();
    }

    /// <summary>
    /// The events that take key or button <paramref name="code"/> from its last recorded state to <paramref name="held"/>;
    /// with <paramref name="wentBothWays"/> it went down and up (or up and down) in between, which is kept.
    /// </summary>
    private void Edges(InputEventKind kind, bool[] last, int code, bool held, bool wentBothWays)
    {
        if (wentBothWays)
        {
            events.Add(new InputEvent(seconds, kind, code, !last[code]));
            events.Add(new InputEvent(seconds, kind, code, last[code]));
        }

        if (held != last[code])
        {
            events.Add(new InputEvent(seconds, kind, code, held));
            last[code] = held;
        }
    }

    /// <summary>Movement as it was reported; a position it does not explain (the first, a warp) as where the pointer is.</summary>
    private void RecordPointer(InputFrame frame)
    {
        var delta = frame.PointerDelta;
        if (delta != Vector2.Zero)
        {
            events.Add(InputEvent.MouseMove(seconds, new Vector2(delta.X, 0f - delta.Y)));
        }

        if (pointer is not { } last || last + delta != frame.PointerPosition)
        {
            events.Add(InputEvent.MouseAt(seconds, new Vector2(frame.PointerPosition.X, frame.ScreenHeight - frame.PointerPosition.Y)));
        }

        pointer = frame.PointerPosition;
        if (frame.WheelNotches != 0f)
        {
            events.Add(InputEvent.Wheel(seconds, frame.WheelNotches));
        }
    }

    private void Write()
    {
        if (events.Count == 0)
        {
            return;
        }

        output.WriteLine($"# frame {clock.FrameCount}");
        foreach (var e in events)
        {
            output.WriteLine(InputScript.Format(e));
        }

        output.Flush();
    }
}
