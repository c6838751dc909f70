using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Input;

/// <summary>
/// What the game reads of the keyboard, mouse, game pad and touch screen, through the names of one
/// <see cref="InputMap"/>. Polls its device once per frame at the frame start, so every reader in a frame sees the
/// same values. A key, button or finger that went down and up again between two polls is seen down for one frame
/// and up the next (and one that went up and down again, up for a frame): every edge reaches the readers.
/// Screen positions are pixels with the origin at the bottom left and Y up. Main thread only.
/// </summary>
public sealed class Input : WorldSystem
{
    /// <summary>Stick travel below this counts as rest.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>An axis source at or above this much counts as a held button.</summary>
    public const float ButtonThreshold = 0.5f;

    private readonly IInputDevice device;
    private readonly InputFrame frame = new();
    private readonly bool[] previousKeys = new bool[(int)Key.Count];
    private readonly bool[] previousPointerButtons = new bool[(int)PointerButton.Count];
    private readonly Dictionary<string, int> channelByName = [];
    private readonly (InputBinding Binding, int Channel)[] bindings;
    private readonly float[] analog;
    private readonly float[] pointer;
    private readonly bool[] held;
    private readonly bool[] wasHeld;
    private readonly TouchTracker tracker = new();
    private readonly List<RawTouch> fingers = [];
    private readonly HashSet<int> claimed = [];
    private readonly HashSet<int> stillClaimed = [];
    private readonly List<Touch> gameTouches = [];
    private readonly HashSet<string> reportedUnknown = [];
    private long polledFrame = -1;
    private bool pointerLocked;
    private bool pointerVisible = true;

    /// <param name="map">The game's names; without one only raw keys, buttons, the pointer and touches are read.</param>
    public Input(IInputDevice device, InputMap? map = null)
    {
        this.device = device;
        map ??= InputMap.Empty;
        bindings = new (InputBinding, int)[map.Bindings.Count];
        for (var i = 0; i < bindings.Length; i++)
        {
            var binding = map.Bindings[i];
            if (!channelByName.TryGetValue(binding.Name, out var channel))
            {
                channel = channelByName.Count;
                channelByName.Add(binding.Name, channel);
            }

            bindings[i] = (binding, channel);
        }

        analog = new float[channelByName.Count];
        pointer = new float[channelByName.Count];
        held = new bool[channelByName.Count];
        wasHeld = new bool[channelByName.Count];
    }

    public IInputDevice Device => device;

    /// <summary>Touches the game may act on this frame: every finger except those claimed by a widget.</summary>
    public IReadOnlyList<Touch> Touches => gameTouches;

    /// <summary>Every finger this frame, widgets' included.</summary>
    public IReadOnlyList<Touch> AllTouches => tracker.Touches;

    public int TouchCount => gameTouches.Count;

    public Vector2 PointerPosition => frame.PointerPosition;

    /// <summary>Mouse movement since the previous frame in pixels, Y up.</summary>
    public Vector2 PointerDelta => frame.PointerDelta;

    /// <summary>Wheel notches turned this frame (away from the user is positive).</summary>
    public float WheelNotches => frame.WheelNotches;

    public int ScreenWidth => frame.ScreenWidth;

    public int ScreenHeight => frame.ScreenHeight;

    public Vector2 ScreenSize => new(frame.ScreenWidth, frame.ScreenHeight);

    /// <summary>Dots per inch of the screen.</summary>
    public float Dpi => frame.Dpi;

    /// <summary>Keeps the pointer inside the window while the game looks around with the mouse.</summary>
    public bool PointerLocked
    {
        get => pointerLocked;
        set
        {
            pointerLocked = value;
            device.SetPointer(pointerLocked, pointerVisible);
        }
    }

    public bool PointerVisible
    {
        get => pointerVisible;
        set
        {
            pointerVisible = value;
            device.SetPointer(pointerLocked, pointerVisible);
        }
    }

    public Touch GetTouch(int index) => gameTouches[index];

    public bool GetKey(Key key) => frame.Keys[(int)key];

    public bool GetKeyDown(Key key) => frame.Keys[(int)key] && !previousKeys[(int)key];

    public bool GetKeyUp(Key key) => !frame.Keys[(int)key] && previousKeys[(int)key];

    public bool GetPointerButton(PointerButton button) => frame.PointerButtons[(int)button];

    public bool GetPointerButtonDown(PointerButton button) => frame.PointerButtons[(int)button] && !previousPointerButtons[(int)button];

    public bool GetPointerButtonUp(PointerButton button) => !frame.PointerButtons[(int)button] && previousPointerButtons[(int)button];

    /// <summary>The named axis: key, button and pad sources summed and held to [-1, 1], plus mouse movement (unbounded).</summary>
    public float GetAxis(string name) => Channel(name) is var c and >= 0 ? Math.Clamp(analog[c], -1f, 1f) + pointer[c] : 0f;

    public bool GetButton(string name) => Channel(name) is var c and >= 0 && held[c];

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string name) => Channel(name) is var c and >= 0 && held[c] && !wasHeld[c];

    /// <summary>True in the frame the named button came up.</summary>
    public bool GetButtonUp(string name) => Channel(name) is var c and >= 0 && !held[c] && wasHeld[c];

    public bool HasName(string name) => channelByName.ContainsKey(name);

    /// <summary>Keeps a finger away from <see cref="Touches"/> until it ends (a widget took the press).</summary>
    public void ClaimTouch(int fingerId)
    {
        if (claimed.Add(fingerId))
        {
            gameTouches.RemoveAll(t => t.FingerId == fingerId);
        }
    }

    public bool IsClaimed(int fingerId) => claimed.Contains(fingerId);

    /// <summary>Polls the device unless that already happened in this frame.</summary>
    public void EnsurePolled()
    {
        var frameNumber = World?.Time.FrameCount ?? polledFrame + 1;
        if (frameNumber == polledFrame)
        {
            return;
        }

        polledFrame = frameNumber;
        frame.Keys.CopyTo(previousKeys, 0);
        frame.PointerButtons.CopyTo(previousPointerButtons, 0);
        held.CopyTo(wasHeld, 0);
        frame.Clear();
        device.Poll(frame);
        if (frame.Focused)
        {
            ShowBriefChanges(frame.Keys, frame.KeysPressed, frame.KeysReleased, previousKeys);
            ShowBriefChanges(frame.PointerButtons, frame.PointerButtonsPressed, frame.PointerButtonsReleased, previousPointerButtons);
        }
        else
        {
            Array.Clear(frame.Keys);
            Array.Clear(frame.PointerButtons);
            frame.BriefTouches.Clear();
        }

        ReadChannels();
        ReadTouches();
    }

    public override SystemOrder Order => SystemOrder.Input;

    protected internal override void OnFrameStart() => EnsurePolled();

    /// <summary>
    /// A source back in the state it was seen in last frame, after both a press and a release since, shows the other
    /// state for this frame; the next poll then brings it back, so the readers see both edges, one frame apart.
    /// </summary>
    private static void ShowBriefChanges(bool[] held, bool[] pressed, bool[] released, bool[] seenLastFrame)
    {
        for (var i = 0; i < held.Length; i++)
        {
            if (held[i] == seenLastFrame[i] && pressed[i] && released[i])
            {
                held[i] = !held[i];
            }
        }
    }

    private int Channel(string name)
    {
        if (channelByName.TryGetValue(name, out var channel))
        {
            return channel;
        }

        if (reportedUnknown.Add(name) && World is not null)
        {
            World.Log.Warning($"Input: no binding for \"{name}\"; it reads as zero.");
        }

        return -1;
    }

    private void ReadChannels()
    {
        Array.Clear(analog);
        Array.Clear(pointer);
        Array.Clear(held);
        foreach (var (binding, channel) in bindings)
        {
            if (binding.Kind == InputSourceKind.PointerAxis)
            {
                pointer[channel] += PointerValue((PointerAxis)binding.Code) * binding.Scale;
                continue;
            }

            var value = SourceValue(binding) * binding.Scale;
            analog[channel] += value;
            held[channel] |= MathF.Abs(value) >= ButtonThreshold * MathF.Abs(binding.Scale);
        }
    }

    private float SourceValue(InputBinding binding) => binding.Kind switch
    {
        InputSourceKind.Key => frame.Keys[binding.Code] ? 1f : 0f,
        InputSourceKind.PointerButton => frame.PointerButtons[binding.Code] ? 1f : 0f,
        InputSourceKind.GamepadButton => frame.GamepadButtons[binding.Code] ? 1f : 0f,
        InputSourceKind.GamepadAxis => OutsideDeadZone(frame.GamepadAxes[binding.Code]),
        _ => 0f,
    };

    private float PointerValue(PointerAxis axis) => axis switch
    {
        PointerAxis.X => frame.PointerDelta.X,
        PointerAxis.Y => frame.PointerDelta.Y,
        _ => frame.WheelNotches,
    };

    private static float OutsideDeadZone(float value)
    {
        var size = MathF.Abs(value);
        return size <= StickDeadZone ? 0f : MathF.Sign(value) * MathF.Min(1f, (size - StickDeadZone) / (1f - StickDeadZone));
    }

    private void ReadTouches()
    {
        fingers.Clear();
        fingers.AddRange(frame.Touches);
        // A finger that came and went between two polls is down for this frame; the next finds it gone and ends it.
        foreach (var brief in frame.BriefTouches)
        {
            if (!fingers.Exists(f => f.FingerId == brief.FingerId))
            {
                fingers.Add(brief);
            }
        }

        if (fingers.Count == 0 && frame.PointerButtons[(int)PointerButton.Left])
        {
            fingers.Add(new RawTouch(0, frame.PointerPosition));
        }

        tracker.Update(fingers, cancel: !frame.Focused);
        gameTouches.Clear();
        var touches = tracker.Touches;
        if (claimed.Count > 0)
        {
            // A claim lasts while its finger is reported; an ended or cancelled finger is reported one last time.
            stillClaimed.Clear();
            foreach (var touch in touches)
            {
                if (claimed.Contains(touch.FingerId))
                {
                    stillClaimed.Add(touch.FingerId);
                }
            }

            claimed.IntersectWith(stillClaimed);
        }

        foreach (var touch in touches)
        {
            if (!claimed.Contains(touch.FingerId))
            {
                gameTouches.Add(touch);
            }
        }
    }
}
