using System.Globalization;
using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Hud;

/// <summary>
/// The in-level display on the player character's "Display" entity: health, armour, ammunition, grenades, frags and the
/// frags still needed, a compass towards the level's centre, the objective at the start, the help, settings and pause
/// windows, the restricted-area alarms, and the win and fail screens. It runs only on the local human player's
/// character (copies and bots switch it off), so one display runs per client; it decides when the level is won or lost,
/// stores the outcome for the main menu and takes the player back there. The windows and the finish are in the other
/// parts of the class. Main thread only.
/// </summary>
public sealed partial class HUDProcessing : Component, IFrameUpdate
{
    /// <summary>The scene entity whose position the compass marker points to.</summary>
    public const string LocationCenterTag = "LocationCenter";

    /// <summary>Shown in <see cref="fireRate"/> while the semi-automatic rate is fast: three stacked bars.</summary>
    public const string FastFireRateSign = "_\n_\n_";

    public const string SlowFireRateSign = "_";

    /// <summary>Degrees per frame the decorative rings turn by.</summary>
    private const float DecorStep = 0.4f;

    /// <summary>Degrees per second the compass backs spin.</summary>
    private const float CompassBackSpin = 10f;

    private const float CompassScaleBlend = 0.25f;
    private const float CompassMarkerBlend = 0.4f;

    private static readonly ClassValue<int> FragsZombies = new(0);
    private static readonly ClassValue<int> FragsPlayers = new(0);

    /// <summary>Rounds in the current weapon's magazine; written by the weapons.</summary>
    public int i_currentAmmo;

    /// <summary>Spare magazines of the current weapon; written by the weapons.</summary>
    public int i_currentCartridges;

    /// <summary>Rounds per magazine of the current weapon; written by the weapons.</summary>
    public int i_ammoInCartridge;

    /// <summary>Grenades carried; written by the character.</summary>
    public int i_currentGrenades;

    /// <summary>
    /// The player's health, 0 to 100, written by the character's health from its start on (before this display's first
    /// frame, which would take a health never given for a death).
    /// </summary>
    public float f_health;

    /// <summary>The player's armour, 0 to 100, written by the character's health.</summary>
    public float f_armor;

    /// <summary><see cref="i_frags_zombies"/> + <see cref="i_frags_players"/>, worked out every frame.</summary>
    public int i_frags;

    /// <summary>True until the level has been won or lost, so that each outcome is handled once.</summary>
    public bool finishOnce = true;

    /// <summary>How the level ended for this player, once its outcome is stored: true won, false died; null while it is played.</summary>
    public bool? LevelWon { get; private set; }

    /// <summary>The pause window is open.</summary>
    public bool pause;

    /// <summary>Angle of the two decorative rings, degrees.</summary>
    public float angle1;

    /// <summary>Scratch size of the health and armour bars, canvas units.</summary>
    public Vector2 size;

    /// <summary>Where the level's centre marker stands, on the ground plane (height 0).</summary>
    public Vector3 targetPosition;

    /// <summary>The world direction the compass shows as north.</summary>
    public Vector3 nordVector = Vector3.UnitZ;

    public PlayerSpawn? playerSpawner;
    public Camera? mainCam;
    public Entity? animatorObj;
    public ZPlayerInput? pi;

    /// <summary>The display's own sound: heard the same everywhere, not looping, silent until asked.</summary>
    public AudioSource? audio;

    public Entity? hudCanvas;
    public Text? health, armor, cartridges, ammo, frags, fragsLeft, grenades, fireRate, missionObjectives;
    public Image? healthSld, armorSld;
    public UiRect? decor1, decor2;
    public UiRect? compassScale, compassMarker, compassBack1, compassBack2;
    public Text? proximityAlarm, deadzoneAlarm;
    public Entity? emptyEffect;
    public AudioClip? deadzoneSound;
    public AudioClip[] winSounds = [];
    public AudioClip[] failSounds = [];

    private NumberText? shownMagazine, shownCarried, shownFrags, shownFragsLeft, shownGrenades, shownHealth, shownArmor;

    /// <summary>Zombies killed in this level, as this client saw them die. One value per World.</summary>
    public static int i_frags_zombies
    {
        get => FragsZombies.Value;
        set => FragsZombies.Value = value;
    }

    /// <summary>Kills counted by the bots' kill report. One value per World.</summary>
    public static int i_frags_players
    {
        get => FragsPlayers.Value;
        set => FragsPlayers.Value = value;
    }


    /// <summary>The frags booked for a won level: frags per player, a room that reports no players counting as one.</summary>
    public static int FragsPerPlayer(int fragsTotal, int players) => fragsTotal / Math.Max(1, players);

    /// <summary>What <see cref="ammo"/> shows: every round carried, at least three digits.</summary>
    public static string AmmoText(int inMagazine, int perMagazine, int spareMagazines) =>
        RoundsCarried(inMagazine, perMagazine, spareMagazines).ToString("D3", CultureInfo.InvariantCulture);

    private static int RoundsCarried(int inMagazine, int perMagazine, int spareMagazines) => inMagazine + (perMagazine * spareMagazines);

    public void MSG_SetPlayerSpawner(PlayerSpawn spawner) => playerSpawner = spawner;

    public void OnFrame()
    {
        if (hudCanvas is null)
        {
            return;
        }

        fireRate!.Value = pi is { semiAutoRate: < 0.5f } ? FastFireRateSign : SlowFireRateSign;
        UpdateCompass();
        ShowCounters();
        angle1 += DecorStep;
        decor1!.Rotation = angle1;
        decor2!.Rotation = -2f * angle1;
        ShowBar(armorSld!, shownArmor!, f_armor);
        ShowBar(healthSld!, shownHealth!, f_health);
        ShowOutOfAmmo();
        ShowTouchControlsOnce();
        ReadKeys();
        if (f_health <= 0f && finishOnce)
        {
            Died();
        }

        if (i_frags >= ZSpawner.zombiesGoal && finishOnce)
        {
            Won();
        }
    }

    protected override void OnStart()
    {
        var movement = Entity.GetComponentInParent<PlayerMovement>();
        if (movement is null || !movement.IsLocalHuman || !World.TryGet<UiSystem>(out _))
        {
            // Only the local human's character feeds a display; an unfed one would declare the level lost.
            Entity.SetActive(false);
            return;
        }

        mainCam = RenderWorld.Of(World).MainCamera;
        HudLayout.Build(this);
        (shownMagazine, shownCarried, shownFrags, shownFragsLeft) = (new(cartridges!), new(ammo!, "D3"), new(frags!, "D3"), new(fragsLeft!));
        (shownGrenades, shownHealth, shownArmor) = (new(grenades!), new(health!), new(armor!));
        if (Entity.Scene!.FindWithTag(LocationCenterTag) is { } center)
        {
            targetPosition = center.Transform.Position with { Y = 0f };
        }
        else
        {
            Log.Error($"No entity tagged \"{LocationCenterTag}\" in the level: the compass has nothing to point to");
        }

        SetProximityAlarm(false);
        deadzoneAlarm!.Entity.SetActive(false);
        animatorObj = movement.animatorObj;
        pi = movement.zInput;
        playerSpawner ??= movement.playerSpawner;
        audio = Entity.AddComponent(new AudioSource { SpatialBlend = 0f, Loop = false, PlayOnStart = false });
        // The class-wide frag counters were zeroed when the level started (a late joiner keeps the deaths replayed to it).
        i_frags = 0;
        var store = World.Get<PreferencesStore>();
        if (StoredKeys.FirstTimeLaunch.Read(store) == 0)
        {
            helpMenu!.SetActive(true);
            StoredKeys.FirstTimeLaunch.Write(store, 1);
        }

        ConnectSettings(movement);
        Schedule(CloseStartMenu, 10f);
        Schedule(ShowObjective, 1f);
        HoldPointerForWindows();
    }

    private void ShowCounters()
    {
        shownMagazine!.Show(i_currentAmmo);
        shownCarried!.Show(RoundsCarried(i_currentAmmo, i_ammoInCartridge, i_currentCartridges));
        i_frags = i_frags_zombies + i_frags_players;
        shownFrags!.Show(i_frags);
        shownFragsLeft!.Show(ZSpawner.zombiesGoal - i_frags);
        shownGrenades!.Show(i_currentGrenades);
    }

    /// <summary>A bar <paramref name="value"/> × 3.8 units wide (whole units, never negative) and 14 high, labelled with the value rounded.</summary>
    private void ShowBar(Image bar, NumberText label, float value)
    {
        size = new Vector2(MathF.Max(0f, MathF.Truncate(value * HudLayout.BarUnitsPerPoint)), HudLayout.BarHeight);
        bar.Rect.SizeDelta = size;
        label.Show((int)MathF.Round(value));
    }

    private void ShowOutOfAmmo()
    {
        if (i_currentAmmo + i_currentCartridges <= 0)
        {
            emptyEffect!.SetActive(true);
        }
        else if (emptyEffect!.ActiveSelf)
        {
            emptyEffect.SetActive(false);
        }
    }

    /// <summary>The scale turns so that north points the way it lies from the camera; the marker to the level's centre.</summary>
    private void UpdateCompass()
    {
        if (mainCam is null)
        {
            return;
        }

        var forward = Flat(mainCam.Transform.Forward);
        var fromTarget = Flat(mainCam.Transform.Position - targetPosition);
        var yaw = GameMath.ToEuler(GameMath.FromToRotation(forward, nordVector)).Y;
        compassScale!.Rotation = GameMath.LerpAngle(compassScale.Rotation, -yaw, CompassScaleBlend);

        var theta = MathF.Acos(Math.Clamp(Vector3.Dot(forward, fromTarget), -1f, 1f)) * GameMath.Rad2Deg;
        var side = Vector3.Cross(forward, fromTarget).Y < 0f ? -1f : 1f;
        compassMarker!.Rotation = GameMath.LerpAngle(compassMarker.Rotation, -(side * theta), CompassMarkerBlend);

        compassBack1!.Rotation += CompassBackSpin * Time.DeltaTime;
        compassBack2!.Rotation = -compassBack1.Rotation;
    }

    private static Vector3 Flat(Vector3 vector)
    {
        var flat = vector with { Y = 0f };
        return flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
