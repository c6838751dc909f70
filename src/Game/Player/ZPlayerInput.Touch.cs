using System.Numerics;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Player;

/// <summary>
/// The touch side of the virtual pad: the movement pad on the left two fifths of the screen, the look pad on the
/// right two fifths, the zoom strip between them, swipes and double taps. Runs once per frame for the local human.
/// </summary>
public sealed partial class ZPlayerInput : IFrameUpdate
{
    /// <summary>Seconds between two releases that make a double tap.</summary>
    public const float DoubleTapSeconds = 0.5f;

    /// <summary>A swipe counts when the finger lifts within this many seconds of touching down.</summary>
    public const float SwipeSeconds = 0.8f;

    private const float LeftPadEdge = 0.4f;
    private const float RightPadEdge = 0.6f;
    private const float TopStripInches = 0.4f;
    private const float ZoomMarginInches = 0.5f;
    private const float DeadZoneInches = 0.1f;
    private const float FullDeflectionInches = 0.4f;
    private const float InnerRingValue = 0.2f;
    private const float SwipeUpInches = 0.25f;
    private const float SwipeDownInches = 0.2f;
    private const float LookGain = 50f;
    private const float FastFireRate = 0.3f;
    private const float SlowFireRate = 0.7f;

    private static readonly AudioClip SwitchClick =
        new SoundSynth(0.09f)
            .Tone(0f, 0.025f, 2600f, 1800f, Waveform.Square, Envelope.Percussive(0.02f), 0.5f)
            .Tone(0.045f, 0.04f, 1500f, 900f, Waveform.Triangle, Envelope.Percussive(0.035f))
            .Build("fire rate switch");

    /// <summary>Background disc of the movement pad; it follows the finger down and goes back on release.</summary>
    public UiRect? leftTP_back;

    /// <summary>Thumb knob of the movement pad; anchored position zero is the pad's centre.</summary>
    public UiRect? leftTP_thumb;

    public UiRect? rightTP_back;

    public UiRect? rightTP_thumb;

    /// <summary>Rest position of the movement pad in screen pixels, taken when a touch begins on it.</summary>
    public Vector2 leftTP_defpos;

    public Vector2 rightTP_defpos;

    /// <summary>Played at the main camera when a double tap on the movement pad switches the fire rate.</summary>
    public AudioClip fireRateSwitchSound = SwitchClick;

    public readonly TouchMovement tm = new();

    /// <summary>Switches the movement pad off or on; switching it off stops the character and frees the pad.</summary>
    public void BypassLeftTP(bool state)
    {
        bypassLeftTouch = state;
        if (!state)
        {
            return;
        }

        // The axes are derived from the deflection every frame: it goes back to rest with the knob.
        tm.L.delta = Vector2.Zero;
        updateAxis("Vertical", 0f);
        updateAxis("Horizontal", 0f);
        updateButton("Sprint", false);
        Centre(leftTP_thumb);
        tm.L.fID = -1;
    }

    /// <summary>Switches the look pad off or on; switching it off stops the look and frees the pad.</summary>
    public void BypassRightTP(bool state)
    {
        bypassRightTouch = state;
        if (!state)
        {
            return;
        }

        tm.R.fID = -1;
        tm.R.delta = Vector2.Zero;
        updateAxis("Mouse X", 0f);
        updateAxis("Mouse Y", 0f);
        Centre(rightTP_thumb);
    }

    /// <summary>Per frame, local human only: reads this frame's touches, then the movement axes from the left thumb.</summary>
    public void OnFrame()
    {
        if (isAI || !isLocal || platform is null)
        {
            return;
        }

        var touches = platform.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            Process(touches[i]);
        }

        updateAxis("Horizontal", Deflection(tm.L.delta.X));
        updateAxis("Vertical", Deflection(tm.L.delta.Y));
    }

    protected override void OnStart()
    {
        if (isLocal && !isAI && World.TryGet<UiSystem>(out _))
        {
            OnScreenControls.Build(this);
        }
    }

    /// <summary>Out of touch mode (keyboard and mouse) a press only takes a pad when it lands on the pad's disc.</summary>
    private bool TakesPress(Vector2 position) =>
        isTouch || (!platform!.PointerLocked && (Covers(leftTP_back, position) || Covers(rightTP_back, position)));

    private void Process(Touch touch)
    {
        var position = touch.Position;
        var id = touch.FingerId;
        var now = World.Time.RealTimeSinceStartup;
        var dpi = screenDpi;
        var L = tm.L;
        var R = tm.R;
        var C = tm.C;
        switch (touch.Phase)
        {
            case TouchPhase.Began when TakesPress(position):
                Began(position, id, now);
                break;
            case TouchPhase.Ended:
                if (L.fID == id && !bypassLeftTouch)
                {
                    LeftEnded(position, now);
                }

                if (R.fID == id && !bypassRightTouch)
                {
                    RightEnded(position, now);
                }

                if (C.fID == id)
                {
                    C.end = position;
                    C.fID = -1;
                    C.delta = Vector2.Zero;
                    updateAxis("Mouse ScrollWheel", 0f);
                }

                break;
            case TouchPhase.Moved:
                if (L.fID == id && !bypassLeftTouch)
                {
                    L.delta = position - L.begin;
                    MoveTo(leftTP_thumb, position);
                }

                if (R.fID == id && !bypassRightTouch)
                {
                    MoveTo(rightTP_thumb, position);
                    Look(position);
                }

                var height = platform!.ScreenHeight;
                if (C.fID == id && position.Y > ZoomMarginInches * dpi && position.Y < height - (ZoomMarginInches * dpi) && L.fID >= 0)
                {
                    C.delta = position - C.begin;
                    updateAxis("Mouse ScrollWheel", C.delta.Y * LookGain / dpi);
                    C.begin = position;
                }

                break;
            case TouchPhase.Stationary when R.fID == id && !bypassRightTouch:
                Look(position);
                break;
        }
    }

    private void Began(Vector2 position, int id, float now)
    {
        var width = platform!.ScreenWidth;
        if (position.X < LeftPadEdge * width)
        {
            if (!bypassLeftTouch)
            {
                leftTP_defpos = Grab(tm.L, leftTP_back, leftTP_defpos, position, id, now);
                updateButton("Weapon", false);
            }
        }
        else if (position.X > RightPadEdge * width)
        {
            if (position.Y <= platform.ScreenHeight - (TopStripInches * screenDpi) && !bypassRightTouch)
            {
                rightTP_defpos = Grab(tm.R, rightTP_back, rightTP_defpos, position, id, now);
            }
        }
        else
        {
            var C = tm.C;
            C.begin = position;
            C.delta = Vector2.Zero;
            C.fID = id;
            C.tStamp = now;
        }
    }

    /// <summary>A pad takes a finger: it moves under it; returns the pad's rest position to go back to.</summary>
    private static Vector2 Grab(Mtouch pad, UiRect? back, Vector2 restPosition, Vector2 position, int id, float now)
    {
        var rest = back?.ScreenPosition ?? restPosition;
        pad.begin = position;
        MoveTo(back, position);
        pad.delta = Vector2.Zero;
        pad.fID = id;
        pad.tStamp = now;
        return rest;
    }

    private void LeftEnded(Vector2 position, float now)
    {
        var L = tm.L;
        updateAxis("Vertical", 0f);
        updateAxis("Horizontal", 0f);
        updateButton("Sprint", false);
        MoveTo(leftTP_back, leftTP_defpos);
        Centre(leftTP_thumb);
        L.end = position;
        L.fID = -1;
        var quick = now - L.tStamp < SwipeSeconds;
        if (quick && L.delta.Y > SwipeUpInches * screenDpi)
        {
            tm.L_swipe_up = true;
        }

        if (quick && L.delta.Y < -SwipeDownInches * screenDpi)
        {
            tm.L_swipe_down = true;
            updateButton("Weapon", true);
        }

        if (now - L.lastEnded < DoubleTapSeconds)
        {
            semiAutoRate = semiAutoRate > 0.5f ? FastFireRate : SlowFireRate;
            PlaySwitchSound();
        }

        L.delta = Vector2.Zero;
        L.lastEnded = now;
    }

    private void RightEnded(Vector2 position, float now)
    {
        var R = tm.R;
        R.end = position;
        R.fID = -1;
        R.delta = Vector2.Zero;
        updateAxis("Mouse X", 0f);
        updateAxis("Mouse Y", 0f);
        MoveTo(rightTP_back, rightTP_defpos);
        Centre(rightTP_thumb);
        if (now - R.lastEnded < DoubleTapSeconds)
        {
            updateAxis("Aim", axes.GetValueOrDefault("Aim") > 0.5f ? 0f : 1f);
        }

        R.lastEnded = now;
    }

    /// <summary>Look axes from the look finger's movement since the last frame, in fiftieths of an inch.</summary>
    private void Look(Vector2 position)
    {
        var R = tm.R;
        R.delta = position - R.begin;
        updateAxis("Mouse X", R.delta.X * LookGain / screenDpi);
        updateAxis("Mouse Y", R.delta.Y * LookGain / screenDpi);
        R.begin = position;
    }

    /// <summary>Thumb offset in pixels to a movement axis: 0 inside 0.1 inch, ±0.2 out to 0.4 inch, ±1 beyond.</summary>
    private float Deflection(float offset)
    {
        var size = MathF.Abs(offset);
        return size > FullDeflectionInches * screenDpi ? Math.Clamp(offset, -1f, 1f)
            : size > DeadZoneInches * screenDpi ? Math.Clamp(offset, -InnerRingValue, InnerRingValue)
            : 0f;
    }

    private void PlaySwitchSound()
    {
        if (World.TryGet<AudioSystem>(out var audio))
        {
            audio.PlayClipAtPoint(fireRateSwitchSound, Camera.Main?.Transform.Position ?? Transform.Position);
        }
    }

    private static void MoveTo(UiRect? rect, Vector2 screenPosition)
    {
        if (rect is not null)
        {
            rect.ScreenPosition = screenPosition;
        }
    }

    private static void Centre(UiRect? knob)
    {
        if (knob is not null)
        {
            knob.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>True when a screen point lies on the round pad drawn in the rectangle.</summary>
    private static bool Covers(UiRect? rect, Vector2 screenPosition)
    {
        if (rect is null || !rect.Entity.ActiveInHierarchy)
        {
            return false;
        }

        var (min, size) = rect.ScreenBounds();
        return Vector2.Distance(min + (size / 2f), screenPosition) <= MathF.Min(size.X, size.Y) / 2f;
    }
}
