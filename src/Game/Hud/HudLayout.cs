/*
 * Creates the widgets of the in-level display in one pass; the per-frame work is left to
 * HUDProcessing. HUDProcessing.OnStart calls Build, which makes a canvas under the display entity,
 * fills it group by group and stores each widget that must change later in a public field of the
 * HUDProcessing. Small helpers make the repeated pieces, such as a gauge row, a slider row, a ring
 * or a closed window. Build has to finish before OnStart wraps the texts in NumberText, hides the
 * alarms and connects the settings, since those steps use the fields filled here. Buttons are
 * wired directly to HUDProcessing methods, while the sliders and toggles get their handlers later,
 * in ConnectSettings.
 */
using System.Numerics;
using Sectorfall.Game.Content.Sounds;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Hud;

/// <summary>
/// Builds the display's widgets on a canvas of its own under the display entity and hands them to the
/// <see cref="HUDProcessing"/>: health and armour bars at the upper left, the compass at the top, frags at the upper
/// right, ammunition at the lower right, the alarms in the middle, and the windows (objective, help, settings, pause,
/// win, fail) over everything, closed. Sizes are units of a 1280 × 720 screen, scaled with the window. Every text sits
/// on a dark panel or carries the painter's drop shadow, so it reads over snow by day and over a night level alike.
/// </summary>
public static class HudLayout
{
    public const string EntityName = "HudCanvas";

    /// <summary>Over the reticle and the on-screen controls.</summary>
    public const int SortOrder = 6;

    /// <summary>Canvas units per point of health or armour on the bars.</summary>
    public const float BarUnitsPerPoint = 3.8f;

    /// <summary>
    /// Shared by the empty bar built in VitalRow and by HUDProcessing.ShowBar, which writes the
    /// bar's whole size every frame; a height set only here would be overwritten.
    /// </summary>
    public const float BarHeight = 14f;

    /// <summary>Where the ammunition group sits with the phone layout's buttons shown: above the fire and kick buttons.</summary>
    public static readonly Vector2 GaugesBesidePads = new(-20f, 480f);

    /// <summary>Where the ammunition group sits without them: in the lower right corner.</summary>
    public static readonly Vector2 GaugesInCorner = new(-20f, 0f);

    public static readonly UiColor HealthColor = new(0.88f, 0.2f, 0.16f);
    public static readonly UiColor ArmorColor = new(0.32f, 0.64f, 0.98f);
    public static readonly UiColor AlarmColor = new(1f, 0.22f, 0.12f);

    /// <summary>
    /// Lets the world show through the panels that stay up during play; the windows use 0.97
    /// instead, set in Window.
    /// </summary>
    private const float PanelAlpha = 0.62f;

    /// <summary>
    /// Anchors as fractions of the parent, with (0, 0) at the lower left and y growing upwards. An
    /// offset from a top anchor is therefore negative to move down: TopLeft with (20, -20) lies 20
    /// units in from both edges. The same values serve as pivots, so that a widget's own corner,
    /// not its middle, lands on that point.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = Vector2.One;
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly UiColor Panel = UiFactory.PanelColor.WithAlpha(PanelAlpha);
    private static readonly UiColor BarBack = new(0f, 0f, 0f, 0.6f);
    private static readonly UiColor Caption = new(0.8f, 0.82f, 0.85f);
    private static readonly UiColor Dim = new(0f, 0f, 0f, 0.55f);
    /// <summary>
    /// Made once, when the class is first used, and shared: the two dashed sprites serve both the
    /// compass and the frag rings, which differ only in size and colour.
    /// </summary>
    private static readonly UiSprite Dashes = HudSprites.DashedRing(128, 0.88f, 12);
    private static readonly UiSprite FineDashes = HudSprites.DashedRing(128, 0.9f, 24);
    private static readonly UiSprite Pointer = HudSprites.TriangleDown(32);

    /// <summary>The help text: keys on the left, what they do on the right, line for line.</summary>
    private static readonly (string Keys, string Does)[] HelpLines =
    [
        ("W A S D", "walk and strafe"),
        ("Mouse", "look and aim"),
        ("Left button", "fire"),
        ("Right button", "aim closer"),
        ("Shift", "sprint"),
        ("Q", "next weapon"),
        ("G  /  F", "grenade  /  kick"),
        ("E", "perks"),
        ("PageUp", "side view  /  behind the shoulder"),
        ("", ""),
        ("F1", "this help"),
        ("F2", "settings"),
        ("Escape", "pause"),
        ("Backspace", "leave the level"),
    ];

    /// <summary>
    /// Needs the display entity to be in a scene already. OnStart calls it once, after the check
    /// for the local human player; a second call would add another canvas and redirect the fields
    /// to its widgets.
    /// </summary>
    public static void Build(HUDProcessing hud)
    {
        var root = hud.Entity.Scene!.CreateEntity(EntityName, hud.Entity);
        root.AddComponent<UiRect>();
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        // HUDProcessing.OnFrame returns early while this is null, and afterwards uses most widgets
        // without a null check. The widgets it uses must therefore be assigned before this same
        // call ends.
        hud.hudCanvas = root;

        Vitals(hud, root);
        Compass(hud, root);
        Frags(hud, root);
        Gauges(hud, root);
        Alarms(hud, root);

        // Later windows draw over earlier ones: the settings open from the pause window and over it.
        hud.startMenu = ObjectiveWindow(hud, root);
        hud.pauseMenu = PauseWindow(hud, root);
        hud.helpMenu = HelpWindow(hud, root);
        hud.settingsMenu = SettingsWindow(hud, root);
        // Built last so that the outcome covers any window still open when the level ends.
        hud.finishMenu = EndScreen(root, "FinishMenu", "SECTOR CLEARED!", "Every undead here is down. Back to the base.", UiFactory.AccentColor);
        hud.failMenu = EndScreen(root, "FailMenu", "YOU DIED", "The sector is lost. Back to the base.", AlarmColor);

        hud.deadzoneSound = SoundLibrary.Alarm();
        // PlayFinishSound picks with Range(0, 2) whatever the array's length, so each outcome
        // needs its two clips here; adding a third means changing that range as well.
        hud.winSounds = [SoundLibrary.WinJingle(0), SoundLibrary.WinJingle(1)];
        hud.failSounds = [SoundLibrary.FailJingle(0), SoundLibrary.FailJingle(1)];
    }

    /// <summary>Health and armour: a caption, the value and the bar, one row each.</summary>
    private static void Vitals(HUDProcessing hud, Entity root)
    {
        // The rows inside are centred 26 and 58 units below the panel's top edge, which spaces
        // them evenly in its height of 84.
        var panel = UiFactory.Panel(root, "Vitals", TopLeft, new Vector2(20f, -20f), new Vector2(560f, 84f), Panel);
        panel.Rect.Pivot = TopLeft;
        (hud.health, hud.healthSld) = VitalRow(panel.Entity, "Health", "HEALTH", -26f, HealthColor);
        (hud.armor, hud.armorSld) = VitalRow(panel.Entity, "Armor", "ARMOUR", -58f, ArmorColor);
    }

    /// <summary>
    /// Builds one row around the centre line y: left-middle pivots keep texts of different heights
    /// level with each other and with the bar. Returns only the parts that change, the number and
    /// the bar; the caption and the track stay as built.
    /// </summary>
    private static (Text Value, Image Bar) VitalRow(Entity panel, string name, string caption, float y, UiColor color)
    {
        var label = UiFactory.Label(panel, name + "Caption", caption, TopLeft, new Vector2(16f, y), new Vector2(96f, 26f), 18f, TextAlignment.MiddleLeft);
        label.Rect.Pivot = new Vector2(0f, 0.5f);
        label.Color = Caption;
        var value = UiFactory.Label(panel, name + "Value", "0", TopLeft, new Vector2(112f, y), new Vector2(46f, 28f), 24f, TextAlignment.MiddleRight);
        value.Rect.Pivot = new Vector2(0f, 0.5f);
        // The track is 4 units larger than a full bar in both directions: 100 points × 3.8 = 380,
        // so it is 384 wide and 18 high, which leaves a 2-unit border around the bar.
        var back = UiFactory.Rect(panel, name + "Track", TopLeft, new Vector2(166f, y), new Vector2((100f * BarUnitsPerPoint) + 4f, BarHeight + 4f))
            .Entity.AddComponent<Image>();
        back.Rect.Pivot = new Vector2(0f, 0.5f);
        back.Color = BarBack;
        // Starts with no width and is given one by ShowBar. The left pivot makes it grow to the
        // right only: at 50 points it is 190 wide and still begins 2 units inside the track.
        var bar = UiFactory.Rect(back.Entity, name + "Bar", new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(0f, BarHeight)).Entity.AddComponent<Image>();
        bar.Rect.Pivot = new Vector2(0f, 0.5f);
        bar.Color = color;
        return (value, bar);
    }

    /// <summary>
    /// The compass: two dashed rings spinning opposite ways behind a dark face, the scale with its four letters (north in
    /// the accent colour) and the marker, a pointer on the rim that shows the way to the level's centre.
    /// </summary>
    private static void Compass(HUDProcessing hud, Entity root)
    {
        var compass = UiFactory.Rect(root, "Compass", Top, new Vector2(0f, -14f), new Vector2(124f));
        compass.Pivot = Top;
        // UpdateCompass turns the first ring with time and gives the second the opposite angle, so
        // only the first one's rotation carries state.
        hud.compassBack1 = Ring(compass.Entity, "CompassBack1", 124f, Dashes, new UiColor(1f, 1f, 1f, 0.45f));
        hud.compassBack2 = Ring(compass.Entity, "CompassBack2", 108f, FineDashes, UiFactory.AccentColor.WithAlpha(0.55f));
        // Drawn after the rings and smaller than both, so only the rim shows them: 15 units of the
        // outer ring's radius (124 against 94).
        var face = UiFactory.Rect(compass.Entity, "Face", Centre, Vector2.Zero, new Vector2(94f)).Entity.AddComponent<Image>();
        face.Sprite = HudSprites.Disc;
        face.Color = Dim;

        var scale = UiFactory.Rect(compass.Entity, "CompassScale", Centre, Vector2.Zero, new Vector2(94f));
        hud.compassScale = scale;
        // The letters are children of the scale and turn with it. Each sits 31 units from the
        // middle, for example N at (0, 31), well inside the face's radius of 47.
        foreach (var (letter, direction) in new[] { ("N", Vector2.UnitY), ("E", Vector2.UnitX), ("S", -Vector2.UnitY), ("W", -Vector2.UnitX) })
        {
            var text = UiFactory.Label(scale.Entity, letter, letter, Centre, direction * 31f, new Vector2(28f), letter == "N" ? 24f : 19f);
            text.Color = letter == "N" ? UiFactory.AccentColor : UiFactory.TextColor;
        }

        var marker = UiFactory.Rect(compass.Entity, "CompassMarker", Centre, Vector2.Zero, new Vector2(94f));
        hud.compassMarker = marker;
        // The pointer hangs at the bottom of the marker because UpdateCompass measures the angle
        // from the direction centre-to-camera. Looking straight away from the level's centre gives
        // 0 and the pointer stays at the bottom, meaning behind; looking straight at it gives 180
        // degrees and brings the pointer to the top. Moving it to the top edge here would reverse
        // the compass.
        var tip = UiFactory.Rect(marker.Entity, "Pointer", new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(18f, 14f)).Entity.AddComponent<Image>();
        tip.Sprite = Pointer;
        tip.Color = UiFactory.AccentColor;
        var hub = UiFactory.Rect(compass.Entity, "Hub", Centre, Vector2.Zero, new Vector2(8f)).Entity.AddComponent<Image>();
        hub.Sprite = HudSprites.Disc;
        hub.Color = UiFactory.TextColor;
    }

    /// <summary>Frags inside two turning rings, and the frags still needed beside them.</summary>
    private static void Frags(HUDProcessing hud, Entity root)
    {
        var panel = UiFactory.Panel(root, "Frags", TopRight, new Vector2(-20f, -20f), new Vector2(250f, 100f), Panel);
        panel.Rect.Pivot = TopRight;
        // The rings' middle is 56 units from the panel's left edge, so they span 12 to 100 and
        // leave room for the texts that start at 112.
        var rings = UiFactory.Rect(panel.Entity, "FragRings", new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(88f));
        rings.Pivot = Centre;
        hud.decor1 = Ring(rings.Entity, "Decor1", 88f, Dashes, new UiColor(1f, 1f, 1f, 0.5f));
        hud.decor2 = Ring(rings.Entity, "Decor2", 70f, FineDashes, HealthColor.WithAlpha(0.7f));
        // A child of the holder, not of a ring: OnFrame rotates only Decor1 and Decor2, so the
        // number stays upright. The three zeros match the D3 format OnStart gives this counter.
        hud.frags = UiFactory.Label(rings.Entity, "FragsValue", "000", Centre, Vector2.Zero, new Vector2(64f, 36f), 26f);
        var caption = UiFactory.Label(panel.Entity, "FragsLeftCaption", "FRAGS LEFT", TopLeft, new Vector2(112f, -14f), new Vector2(128f, 22f), 16f, TextAlignment.MiddleLeft);
        caption.Rect.Pivot = TopLeft;
        caption.Color = Caption;
        hud.fragsLeft = UiFactory.Label(panel.Entity, "FragsLeftValue", "0", TopLeft, new Vector2(112f, -38f), new Vector2(128f, 48f), 40f, TextAlignment.MiddleLeft);
        hud.fragsLeft.Rect.Pivot = TopLeft;
    }

    /// <summary>
    /// The ammunition group (the phone layout's gauges): rounds in the magazine, all rounds carried, the fire-rate
    /// sign and grenades, with the blinking out-of-ammunition warning above it.
    /// </summary>
    private static void Gauges(HUDProcessing hud, Entity root)
    {
        // The whole group hangs from its lower right corner, so ShowMobileControls and
        // HideMobileControls can move the panel and the warning together by writing one position.
        var gauges = UiFactory.Rect(root, "Gauges", BottomRight, GaugesInCorner, new Vector2(300f, 150f));
        gauges.Pivot = BottomRight;
        hud.mobGauges = gauges;
        // The margin to the screen's bottom edge is this 20, not the group's position, whose
        // height in the corner is 0.
        var panel = UiFactory.Panel(gauges.Entity, "AmmoPanel", BottomRight, new Vector2(0f, 20f), new Vector2(300f, 96f), Panel);
        panel.Rect.Pivot = BottomRight;
        var caption = UiFactory.Label(panel.Entity, "AmmoCaption", "AMMO", TopLeft, new Vector2(16f, -8f), new Vector2(80f, 20f), 16f, TextAlignment.MiddleLeft);
        caption.Rect.Pivot = TopLeft;
        caption.Color = Caption;
        hud.cartridges = UiFactory.Label(panel.Entity, "InMagazine", "0", new Vector2(0f, 0.5f), new Vector2(16f, -14f), new Vector2(96f, 56f), 50f, TextAlignment.MiddleLeft);
        hud.cartridges.Rect.Pivot = new Vector2(0f, 0.5f);
        hud.ammo = UiFactory.Label(panel.Entity, "Carried", "000", new Vector2(0f, 0.5f), new Vector2(110f, -18f), new Vector2(80f, 36f), 28f, TextAlignment.MiddleLeft);
        hud.ammo.Rect.Pivot = new Vector2(0f, 0.5f);
        hud.ammo.Color = Caption;
        hud.fireRate = UiFactory.Label(panel.Entity, "FireRate", "_", new Vector2(0f, 0.5f), new Vector2(184f, 0f), new Vector2(22f, 70f), 22f);
        hud.fireRate.Rect.Pivot = new Vector2(0f, 0.5f);
        // The fast sign is three underscores on lines of their own; without wrapping, only those
        // line breaks shape it in this 22-unit column.
        hud.fireRate.Wrap = false;
        var grenadeCaption = UiFactory.Label(panel.Entity, "GrenadesCaption", "GRENADES", TopRight, new Vector2(-14f, -12f), new Vector2(90f, 20f), 14f, TextAlignment.MiddleRight);
        grenadeCaption.Rect.Pivot = TopRight;
        grenadeCaption.Color = Caption;
        hud.grenades = UiFactory.Label(panel.Entity, "Grenades", "0", BottomRight, new Vector2(-14f, 12f), new Vector2(80f, 44f), 36f, TextAlignment.MiddleRight);
        hud.grenades.Rect.Pivot = BottomRight;

        var empty = UiFactory.Label(gauges.Entity, "EmptyEffect", "OUT OF AMMO", Top, new Vector2(0f, -6f), new Vector2(300f, 30f), 26f);
        empty.Rect.Pivot = Top;
        empty.Color = AlarmColor;
        // Added after the text and its colour, because BlinkingText looks up the text on its
        // entity when created and remembers that colour's alpha as the opacity to return to.
        empty.Entity.AddComponent<BlinkingText>();
        // ShowOutOfAmmo activates it when the magazine and the spare magazines are both empty.
        // Each activation restarts the blink period, so the warning begins in its visible half.
        empty.Entity.SetActive(false);
        hud.emptyEffect = empty.Entity;
    }

    /// <summary>
    /// Unlike the windows, both alarms are left active here; OnStart hides them right after Build.
    /// The proximity text never changes, while SetDeadzoneAlarm replaces the other with a heading
    /// and the seconds on a second line, which is why its box is 110 high for a 44-unit font.
    /// </summary>
    private static void Alarms(HUDProcessing hud, Entity root)
    {
        hud.proximityAlarm = UiFactory.Label(root, "ProximityAlarm", "RESTRICTED AREA AHEAD!", Top, new Vector2(0f, -172f), new Vector2(640f, 40f), 28f);
        hud.proximityAlarm.Color = new UiColor(1f, 0.78f, 0.2f);
        hud.deadzoneAlarm = UiFactory.Label(root, "DeadzoneAlarm", "RESTRICTED AREA!", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(700f, 110f), 44f);
        hud.deadzoneAlarm.Color = AlarmColor;
        hud.deadzoneAlarm.Wrap = false;
    }

    /// <summary>The mission at the start: the whole window is the button that closes it.</summary>
    private static Entity ObjectiveWindow(HUDProcessing hud, Entity root)
    {
        var window = Window(root, "StartMenu", new Vector2(760f, 320f), "MISSION");
        var button = window.AddComponent<Button>();
        // The button covers the whole window, so all three states share one colour to keep the
        // panel from changing shade under the pointer.
        button.HoverColor = button.PressedColor = button.NormalColor;
        button.Clicked += hud.CloseObjectives;
        // Empty until ShowObjective, scheduled one second after the start, writes the level's
        // objective and zombie goal and opens the window.
        hud.missionObjectives = UiFactory.Label(window, "Objective", "", Top, new Vector2(0f, -70f), new Vector2(680f, 190f), 24f, TextAlignment.UpperCenter);
        hud.missionObjectives.Rect.Pivot = Top;
        Footer(window, "Click this window or press F2 to begin");
        return window;
    }

    /// <summary>
    /// Both columns are single texts joined from HelpLines, so the rows line up only while font
    /// size, top offset and height are the same and neither column wraps. The empty pair in the
    /// list makes the gap before the function keys. The 14 lines share 390 units, just under 28
    /// each; further lines need a taller box.
    /// </summary>
    private static Entity HelpWindow(HUDProcessing hud, Entity root)
    {
        var window = Window(root, "HelpMenu", new Vector2(720f, 540f), "HOW TO PLAY");
        // The right-hand pivot with -20 here and the left-hand one with +20 below leave a 40-unit
        // gutter around the window's middle.
        var keys = UiFactory.Label(window, "Keys", string.Join('\n', HelpLines.Select(l => l.Keys)), Top, new Vector2(-20f, -74f), new Vector2(300f, 390f), 21f, TextAlignment.UpperRight);
        keys.Rect.Pivot = new Vector2(1f, 1f);
        keys.Wrap = false;
        keys.Color = UiFactory.AccentColor;
        var does = UiFactory.Label(window, "Does", string.Join('\n', HelpLines.Select(l => l.Does)), Top, new Vector2(20f, -74f), new Vector2(330f, 390f), 21f, TextAlignment.UpperLeft);
        does.Rect.Pivot = TopLeft;
        does.Wrap = false;
        UiFactory.Button(window, "CloseHelp", "GOT IT", new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(200f, 48f), hud.CloseHelp);
        return window;
    }

    /// <summary>
    /// The controls hold placeholder values until ConnectSettings calls ReloadSettings, which sets
    /// them from the store without raising their Changed events. ToggleSettings reads them again
    /// each time it runs.
    /// </summary>
    private static Entity SettingsWindow(HUDProcessing hud, Entity root)
    {
        var window = Window(root, "SettingsMenu", new Vector2(640f, 440f), "SETTINGS");
        (hud.sensX, hud.sensXValue) = SliderRow(window, "SensX", "Look speed, across", -100f);
        (hud.sensY, hud.sensYValue) = SliderRow(window, "SensY", "Look speed, up and down", -160f);
        hud.invertY = UiFactory.Toggle(window, "InvertY", "Invert up and down", TopLeft, new Vector2(48f, -230f), new Vector2(400f, 34f));
        hud.invertY.Rect.Pivot = new Vector2(0f, 0.5f);
        hud.touchControls = UiFactory.Toggle(window, "PadsToggle", "On-screen pads and buttons", TopLeft, new Vector2(48f, -278f), new Vector2(400f, 34f));
        hud.touchControls.Rect.Pivot = new Vector2(0f, 0.5f);
        UiFactory.Button(window, "Defaults", "DEFAULTS", new Vector2(0.5f, 0f), new Vector2(-120f, 52f), new Vector2(200f, 48f), hud.setDefaultSettings);
        // Closes through the same toggle as F2, which also lets guns fire again and updates the
        // pointer; hiding the window alone would leave shooting forbidden.
        UiFactory.Button(window, "CloseSettings", "CLOSE", new Vector2(0.5f, 0f), new Vector2(120f, 52f), new Vector2(200f, 48f), hud.ToggleSettings);
        return window;
    }

    /// <summary>
    /// The row hangs around y: the caption is centred 22 units above it and the slider 8 below. For
    /// y = -100 that is -78 and -108, and the next row at -160 puts its caption at -138, clear of
    /// this slider.
    /// </summary>
    private static (Slider Slider, Text Value) SliderRow(Entity window, string name, string caption, float y)
    {
        var label = UiFactory.Label(window, name + "Caption", caption, TopLeft, new Vector2(48f, y + 22f), new Vector2(400f, 26f), 20f, TextAlignment.MiddleLeft);
        label.Rect.Pivot = new Vector2(0f, 0.5f);
        label.Color = Caption;
        // The slider's limits come from HUDProcessing, and the value beside it is only changed by
        // ShowSensitivity, which prints one decimal.
        var slider = UiFactory.Slider(window, name, TopLeft, new Vector2(48f, y - 8f), new Vector2(440f, 28f), HUDProcessing.SensitivityMin, HUDProcessing.SensitivityMax, 2f);
        slider.Rect.Pivot = new Vector2(0f, 0.5f);
        var value = UiFactory.Label(window, name + "Value", "2.0", TopLeft, new Vector2(508f, y - 8f), new Vector2(90f, 30f), 22f, TextAlignment.MiddleLeft);
        value.Rect.Pivot = new Vector2(0f, 0.5f);
        return (slider, value);
    }

    /// <summary>
    /// The note stays empty until TogglePause chooses its wording for an offline or an online room,
    /// which it does each time the window opens or closes.
    /// </summary>
    private static Entity PauseWindow(HUDProcessing hud, Entity root)
    {
        var window = Window(root, "PauseMenu", new Vector2(480f, 380f), "PAUSED");
        hud.pauseNote = UiFactory.Label(window, "PauseNote", "", Top, new Vector2(0f, -72f), new Vector2(420f, 56f), 19f, TextAlignment.UpperCenter);
        hud.pauseNote.Rect.Pivot = Top;
        hud.pauseNote.Color = Caption;
        // Resuming has to go through TogglePause: it clears the pause flag and, in an offline
        // room, restores the time scale. Deactivating the window by itself would leave the game
        // standing still.
        UiFactory.Button(window, "Resume", "RESUME", Top, new Vector2(0f, -160f), new Vector2(280f, 50f), hud.TogglePause);
        UiFactory.Button(window, "PauseSettings", "SETTINGS", Top, new Vector2(0f, -222f), new Vector2(280f, 50f), hud.ToggleSettings);
        UiFactory.Button(window, "Quit", "LEAVE THE LEVEL", Top, new Vector2(0f, -284f), new Vector2(280f, 50f), hud.ExitToMainMenu);
        return window;
    }

    /// <summary>The win or fail screen: the world dimmed, a title and a line in the middle.</summary>
    private static Entity EndScreen(Entity root, string name, string title, string line, UiColor color)
    {
        var screen = UiFactory.Rect(root, name, Centre, Vector2.Zero, Vector2.Zero);
        // Stretches the screen over the whole canvas, replacing the zero size it was created with,
        // so the dimming reaches every edge.
        screen.Fill();
        var dim = screen.Entity.AddComponent<Image>();
        dim.Color = Dim;
        // Takes presses over the full screen, so the windows underneath can't be clicked. The
        // screen has no button of its own; the menu follows after the jingle, or sooner with
        // Backspace.
        dim.BlocksPointer = true;
        var band = UiFactory.Panel(screen.Entity, "Band", Centre, Vector2.Zero, new Vector2(820f, 190f));
        UiFactory.Label(band.Entity, "Title", title, Top, new Vector2(0f, -24f), new Vector2(780f, 80f), 64f).Color = color;
        UiFactory.Label(band.Entity, "Line", line, new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(780f, 40f), 24f);
        screen.Entity.SetActive(false);
        return screen.Entity;
    }

    /// <summary>A closed window in the middle of the screen: a panel that stops presses, with its title at the top.</summary>
    private static Entity Window(Entity root, string name, Vector2 size, string title)
    {
        // Nearly opaque, unlike the gauges' panels, so that long texts stay readable over the
        // scene and over a window beneath.
        var panel = UiFactory.Panel(root, name, Centre, Vector2.Zero, size, UiFactory.PanelColor.WithAlpha(0.97f));
        panel.BlocksPointer = true;
        // The rule and the title are 48 units narrower than the window, which leaves 24 on either
        // side: 712 for the 760-unit objective window.
        var bar = UiFactory.Rect(panel.Entity, "TitleRule", Top, new Vector2(0f, -54f), new Vector2(size.X - 48f, 2f)).Entity.AddComponent<Image>();
        bar.Color = UiFactory.AccentColor.WithAlpha(0.8f);
        var caption = UiFactory.Label(panel.Entity, "Title", title, Top, new Vector2(0f, -10f), new Vector2(size.X - 48f, 40f), 30f);
        caption.Rect.Pivot = Top;
        caption.Color = UiFactory.AccentColor;
        // Starting closed matters to the toggles, which flip the active state: a help window left
        // active here would be closed by the first F1. It also keeps AnyWindowOpen false until
        // something is really opened.
        panel.Entity.SetActive(false);
        return panel.Entity;
    }

    /// <summary>
    /// A hint centred 34 units above the window's lower edge; at 600 units wide it needs a window
    /// broader than that.
    /// </summary>
    private static void Footer(Entity window, string text)
    {
        var footer = UiFactory.Label(window, "Footer", text, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(600f, 28f), 18f);
        footer.Color = Caption;
    }

    /// <summary>
    /// Returns the rectangle, not the image, because the callers store it to be rotated each frame.
    /// Centred in its parent, so rings of different sizes share one middle.
    /// </summary>
    private static UiRect Ring(Entity parent, string name, float size, UiSprite sprite, UiColor color)
    {
        var image = UiFactory.Rect(parent, name, Centre, Vector2.Zero, new Vector2(size)).Entity.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image.Rect;
    }
}
