using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;

namespace Sectorfall.Platform.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> to the game in place of the keyboard, mouse and pad. At each poll every event due
/// by this frame's time goes to a <see cref="ScriptedInputDevice"/>, so a press and its release within one frame keep
/// their edges as they would from a real device. Times count from the first poll, in real seconds of the World's
/// clock (exactly 1/60 s a frame when the App runs on a fixed step). The screen is the one the game draws on; the
/// window always counts as focused, and the pointer's lock and visibility are only noted.
/// </summary>
public sealed class ReplayInputDevice(InputScript script, GameClock clock, IScreenInfo screen) : IInputDevice
{
    /// <summary>
    /// Seconds by which an event may come before a frame's time and still be due in it: times written to a tenth of a
    /// millisecond, or a frame's time by hand (3 for the frame at 3 s), land on the frame they name.
    /// </summary>
    public const double DueTolerance = 0.0005;

    private readonly ScriptedInputDevice device = new();
    private double? firstPoll;
    private int next;

    public void Poll(InputFrame frame)
    {
        firstPoll ??= clock.PreciseRealTime;
        var now = clock.PreciseRealTime - firstPoll.Value;
        device.SetScreen(screen.Width, screen.Height, screen.Dpi);
        var events = script.Events;
        while (next < events.Count && events[next].Seconds <= now + DueTolerance)
        {
            Play(events[next++]);
        }

        device.Poll(frame);
    }

    public void SetPointer(bool locked, bool visible) => device.SetPointer(locked, visible);

    private void Play(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key:
                device.SetKey((Key)e.Code, e.Down);
                break;
            case InputEventKind.MouseButton:
                device.SetPointerButton((PointerButton)e.Code, e.Down);
                break;
            case InputEventKind.MouseMove:
                device.MovePointerBy(new Vector2(e.Amount.X, -e.Amount.Y));
                break;
            case InputEventKind.MouseAt:
                device.PlacePointer(new Vector2(e.Amount.X, screen.Height - e.Amount.Y));
                break;
            case InputEventKind.Wheel:
                device.Scroll(e.Amount.X);
                break;
            case InputEventKind.PadButton:
                device.SetGamepadButton((GamepadButton)e.Code, e.Down);
                break;
            case InputEventKind.PadAxis:
                device.SetGamepadAxis((GamepadAxis)e.Code, e.Amount.X);
                break;
        }
    }
}
