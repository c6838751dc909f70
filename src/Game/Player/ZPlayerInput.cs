using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;
using PlatformInput = Sectorfall.Platform.Input.Input;

namespace Sectorfall.Game.Player;

/// <summary>
/// The character's virtual game pad: named axes and buttons (with press and release edges) that every part of the
/// character reads by name. Fed by the on-screen pads and buttons, by the platform's keys, mouse and pad for the
/// local human player out of touch mode, by the bot controller, and on other clients' copies by the owner's
/// control remote call.
/// </summary>
public sealed partial class ZPlayerInput : Component, IPlayerEntered
{
    /// <summary>The buttons the control remote call carries, in its argument order.</summary>
    public static readonly string[] ControlButtons = ["Weapon", "Sprint", "Fire1", "Fire3", "Perks"];

    /// <summary>Longest time in seconds between two control calls while no button changes.</summary>
    public const float ControlResendSeconds = 1f;

    /// <summary>Until this real time the control call goes every frame: a player entered lately.</summary>
    private float everyFrameUntil = float.NegativeInfinity;

    // Boxed once, and compared as these boxes: the control call is checked every frame.
    private static readonly object Held = true;
    private static readonly object Free = false;

    public NetView? netView;

    public NetView? m_NetView;

    /// <summary>Argument buffer of the control remote call.</summary>
    public object[] axesData = [];

    /// <summary>Set when the character dies; every button query then answers false.</summary>
    public bool isDead;

    /// <summary>Effective screen density: the stored "resolGain" times the platform's dots per inch.</summary>
    public float screenDpi = 72f;

    /// <summary>This client owns the character (human or bot).</summary>
    public bool isLocal;

    /// <summary>Driven by touch only: platform input is not merged.</summary>
    public bool isTouch;

    /// <summary>The character is a bot.</summary>
    public bool isAI;

    /// <summary>Delay between shots of semi-automatic guns, toggled 0.3 / 0.7 by a double tap on the left pad.</summary>
    public float semiAutoRate = 0.3f;

    public readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    public readonly Dictionary<string, bool> buttonTrigUp = new(StringComparer.Ordinal);
    public readonly Dictionary<string, bool> buttonTrigDown = new(StringComparer.Ordinal);
    public readonly Dictionary<string, bool> buttonsState = new(StringComparer.Ordinal);

    public bool bypassLeftTouch;

    public bool bypassRightTouch;

    /// <summary>Becomes false five frame ends after creation.</summary>
    public bool forbidUpdate = true;

    private PlatformInput? platform;

    /// <summary>True for the local human player out of touch mode: the platform's input is merged in.</summary>
    private bool MergesPlatform => !isAI && isLocal && !isTouch && platform is not null;

    /// <summary>The named axis (registered at 0 when new); the local human out of touch mode adds the platform's axis.</summary>
    public float GetAxis(string name)
    {
        var stored = axes.TryGetValue(name, out var value) ? value : Register(name);
        return MergesPlatform ? stored + platform!.GetAxis(name) : stored;
    }

    /// <summary>True while the named button is held (registered when new); false while dead.</summary>
    public bool GetButton(string name)
    {
        if (isDead)
        {
            return false;
        }

        RegisterButton(name);
        return buttonsState[name] || (MergesPlatform && platform!.GetButton(name));
    }

    /// <summary>True once per press: the first reader consumes the edge.</summary>
    public bool GetButtonDown(string name)
    {
        if (isDead)
        {
            return false;
        }

        RegisterButton(name);
        var pressed = buttonsState[name] && buttonTrigDown[name];
        buttonTrigDown[name] = false;
        return pressed || (MergesPlatform && platform!.GetButtonDown(name));
    }

    /// <summary>True once per release: the first reader consumes the edge.</summary>
    public bool GetButtonUp(string name)
    {
        if (isDead)
        {
            return false;
        }

        RegisterButton(name);
        var released = !buttonsState[name] && buttonTrigUp[name];
        buttonTrigUp[name] = false;
        return released || (MergesPlatform && platform!.GetButtonUp(name));
    }

    /// <summary>Stores an axis value, creating the axis when needed.</summary>
    public void updateAxis(string name, float value) => axes[name] = value;

    /// <summary>Stores a button's state, latching a press or release edge; ignored for a button no query registered.</summary>
    public void updateButton(string name, bool state)
    {
        if (!buttonsState.TryGetValue(name, out var held))
        {
            return;
        }

        if (!held && state)
        {
            buttonTrigDown[name] = true;
        }
        else if (held && !state)
        {
            buttonTrigUp[name] = true;
        }

        buttonsState[name] = state;
    }

    public void PrimaryFire(bool state) => updateButton("Fire1", state);

    public void GrenadeThrow(bool state) => updateButton("Fire3", state);

    public void MeleeKick(bool state) => updateButton("Melee", state);

    /// <summary>The owner's held buttons, on other clients' copies: only "Fire1", "Fire3" and "Weapon" are applied.</summary>
    [RemoteCall]
    public void RPC_updateControls(bool p0, bool p1, bool p2, bool p3, bool p4)
    {
        updateButton("Fire1", p2);
        updateButton("Fire3", p3);
        updateButton("Weapon", p0);
    }

    /// <summary>Keeps the net view, sets whether this client owns the character, and starts sending its buttons when online.</summary>
    public void Init(bool state)
    {
        isLocal = state;
        axesData = new object[ControlButtons.Length];
        if (state && World.TryGet<RoomService>(out var rooms) && !rooms.OfflineMode)
        {
            StartRoutine(ControlSender());
        }
    }

    protected override void OnCreated()
    {
        platform = World.TryGet<PlatformInput>(out var found) ? found : null;
        var dpi = platform?.Dpi ?? (World.TryGet<DeviceServices>(out var device) ? device.Screen.Dpi : screenDpi);
        var gain = World.TryGet<PreferencesStore>(out var store) ? StoredKeys.ResolGain.Read(store) : StoredKeys.ResolGain.Default;
        screenDpi = gain * dpi;
        isDead = false;
        netView = GetComponent<NetView>();
        m_NetView = netView;
        Init(m_NetView?.IsMine ?? true);
        StartRoutine(AllowUpdates());
    }

    private float Register(string name)
    {
        axes[name] = 0f;
        return 0f;
    }

    private void RegisterButton(string name)
    {
        if (buttonsState.ContainsKey(name))
        {
            return;
        }

        buttonsState[name] = false;
        buttonTrigDown[name] = false;
        buttonTrigUp[name] = false;
    }

    private IEnumerator<Wait> AllowUpdates()
    {
        for (var i = 0; i < 5; i++)
        {
            yield return Wait.EndOfFrame;
        }

        forbidUpdate = false;
    }

    /// <summary>
    /// A newcomer's copy of this character hears the buffered call before anything of it asked for a button, and a
    /// copy applies only buttons asked for: for a while after someone enters, the buttons go every frame again.
    /// </summary>
    public void OnPlayerEntered(RoomPlayer player) => everyFrameUntil = World.Time.RealTimeSinceStartup + ControlResendSeconds;

    /// <summary>
    /// Sends the held buttons to the other clients, buffered for late joiners: at the end of a frame in which one of
    /// them changed, every frame for a second after a player entered, and otherwise once every
    /// <see cref="ControlResendSeconds"/> of real time, so that a copy that missed nothing still hears from its owner.
    /// </summary>
    private IEnumerator<Wait> ControlSender()
    {
        yield return Wait.Seconds(1f);
        var sentAt = float.NegativeInfinity;
        while (true)
        {
            var changed = false;
            for (var i = 0; i < ControlButtons.Length; i++)
            {
                var held = GetButton(ControlButtons[i]) ? Held : Free;
                changed |= axesData[i] != held;
                axesData[i] = held;
            }

            var now = World.Time.RealTimeSinceStartup;
            if (changed || now - sentAt >= ControlResendSeconds || now < everyFrameUntil)
            {
                m_NetView?.CallBuffered(nameof(RPC_updateControls), CallTarget.Others, axesData);
                sentAt = now;
            }

            yield return Wait.EndOfFrame;
        }
    }
}
