/*
 * Creates the menu's entities in code and wires them to a single MainMenu. Build makes the
 * backdrop and the loading screen first, because later builders take them as arguments, then the
 * bare MainMenu object, so that the button handlers can capture it. The builders return root
 * entities or store what they made in the menu's fields, and leave the containers and windows
 * switched off for MainMenu to open. The menu joins an entity last, since its OnCreated and
 * OnStart read those fields: SetUpShop, for one, walks the weapons array filled here.
 */
using System.Globalization;
using System.Numerics;
using Sectorfall.Game.Content.Sounds;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// Builds the main menu scene: the title, the main buttons on the left, the totals, and the level selection (a panel
/// per location with its sector buttons, the online bits: server, room list, random join), the weapon shop, the
/// settings window, the leave window and the loading screen, then the components that run them. Canvas units of a
/// 1280 × 720 screen, Y up.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Anchors are fractions of the parent, with 1 at the top edge, so offsets from a top anchor
    /// are negative to go down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Where the level selection, the shop and the settings window sit: right of the main buttons.</summary>
    private static readonly Vector2 ContainerPosition = new(150f, -50f);
    /// <summary>
    /// The 832 units used for content in the builders below are this width less a margin of 24 on
    /// both sides; change them together.
    /// </summary>
    private static readonly Vector2 ContainerSize = new(880f, 520f);

    /// <summary>
    /// Indexed by a weapon's slot number, so a slot above 2 in the weapon table would throw while
    /// the shop is built.
    /// </summary>
    private static readonly string[] SlotNames = ["SIDEARM", "PRIMARY", "HEAVY"];

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "Menu").Entity;
        var showcase = MenuBackdrop.Build(scene);
        UiFactory.Panel(canvas, "Backdrop", Centre, Vector2.Zero, Vector2.Zero, MenuLook.Backdrop).Rect.Fill();

        // The menu keeps this panel and its title because DimLogo and ShowTitle recolour the two
        // when a container opens or closes.
        var logo = UiFactory.Panel(canvas, "Logo", Top, new Vector2(0f, -18f), new Vector2(620f, 112f), MenuLook.WindowColor);
        var title = MenuLook.Caption(logo.Entity, "Title", "SECTORFALL", Top, new Vector2(0f, -8f), new Vector2(620f, 80f), 76f, color: MenuLook.Accent);
        MenuLook.Caption(logo.Entity, "Subtitle", "hold the sectors. together.", Top, new Vector2(0f, -82f), new Vector2(620f, 24f), 20f, color: MenuLook.Muted);
        // Left empty here; ShowGodMode writes the release version or the god mode notice into it.
        var version = MenuLook.Caption(canvas, "Version", "", BottomLeft, new Vector2(16f, 10f), new Vector2(300f, 24f), 18f, TextAlignment.MiddleLeft, MenuLook.Muted);
        MenuLook.Caption(canvas, "Hint", "Mouse, or arrows / Tab and Enter  ·  Esc goes back  ·  F11 full screen", Bottom, new Vector2(0f, 10f),
            new Vector2(900f, 24f), 18f, color: MenuLook.Muted);
        var frags = MenuLook.Caption(canvas, "TotalFrags", "", TopRight, new Vector2(-24f, -24f), new Vector2(320f, 28f), 22f, TextAlignment.MiddleRight);
        var funds = MenuLook.Caption(canvas, "TotalFunds", "", TopRight, new Vector2(-24f, -56f), new Vector2(320f, 28f), 22f, TextAlignment.MiddleRight,
            MenuLook.Accent);

        var loading = BuildLoadingScreen(scene);
        // Not attached to an entity yet, so the builders may set its fields and pass its methods
        // as handlers, but must not call anything that needs its World.
        var menu = new MainMenu { godClip = SoundLibrary.Click(), logo = logo, logoTitle = title, Version = version, totalFrags = frags, totalFunds = funds, loadingScreen = loading };
        var levels = BuildLevels(canvas, menu, loading);
        var shop = BuildShop(canvas, menu, showcase);
        // ShowShop switches the turntable together with the shop container, so the menu needs both
        // references.
        menu.showcase = showcase;
        var settings = BuildSettings(canvas, menu);
        var leave = BuildLeaveWindow(canvas, menu);
        menu.levelsContainer = levels;
        menu.weaponsContainer = shop;
        menu.SettingsWindow = settings;
        menu.leaveADS = leave;
        BuildMainButtons(canvas, menu);

        // The hidden control: taps on the title count towards god mode.
        var hidden = UiFactory.Rect(logo.Entity, "GodControl", Centre, Vector2.Zero, new Vector2(620f, 112f)).Entity.AddComponent<Button>();
        // Hover and press share one plain tint, so the control gives no visible sign that it is
        // there.
        hidden.HoverColor = hidden.PressedColor = UiColor.White;
        // A click just raises godCounter. GodModeWatch compares it with 7 every 3 seconds and then
        // zeroes it, so 8 taps in one window flip the mode, while 5 before a check and 5 after it
        // do not.
        hidden.Clicked += menu.godModeEnabler;

        // Attached after the builders have run, so that the component starts with its fields
        // filled.
        var runner = scene.CreateEntity("MainMenu");
        runner.AddComponent(menu);
        runner.AddComponent(new MenuKeys { menu = menu, canvas = canvas });
    }

    /// <summary>
    /// The order of the table is the order on screen, from the top down.
    /// </summary>
    private static void BuildMainButtons(Entity canvas, MainMenu menu)
    {
        (string Caption, Action Click)[] buttons =
        [
            ("PLAY ALONE", () => menu.OpenLevelsContainer(false)),
            ("PLAY ONLINE", () => menu.OpenLevelsContainer(true)),
            ("WEAPON SHOP", menu.OpenWeaponsContainer),
            ("SETTINGS", () => menu.OpenSettings(true)),
            ("QUIT", menu.LeaveGame),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            // A step of 70 for buttons 56 high leaves gaps of 14: the first sits at -190, the
            // fifth (i = 4) at -470.
            MenuLook.Button(canvas, "Main " + buttons[i].Caption, buttons[i].Caption, TopLeft, new Vector2(40f, -190f - (i * 70f)), new Vector2(250f, 56f),
                buttons[i].Click, 26f);
        }
    }

    /// <summary>
    /// Tabs and panels are built in catalogue order and share one index, which is what a tab passes
    /// to SelectMap and what the Selected handler compares.
    /// </summary>
    private static Entity BuildLevels(Entity canvas, MainMenu menu, LaunchProgress loading)
    {
        var container = MenuLook.Window(canvas, "Levels", Centre, ContainerPosition, ContainerSize).Entity;
        // Shares its place with the online heading below; OpenLevelsContainer activates one and
        // hides the other.
        menu.singleIndy = MenuLook.Caption(container, "Alone", "PLAY ALONE", TopLeft, new Vector2(24f, -16f), new Vector2(400f, 32f), 28f,
            TextAlignment.MiddleLeft, MenuLook.Accent).Entity;
        var online = MenuLook.Caption(container, "Online", "", TopLeft, new Vector2(24f, -16f), new Vector2(820f, 32f), 28f, TextAlignment.MiddleLeft,
            MenuLook.Accent);
        menu.multiplayerIndy = online.Entity;
        // The online heading doubles as the server line, so hiding multiplayerIndy hides the
        // server text too.
        menu.serverText = online;

        var locations = LocationCatalogue.Locations;
        var panels = new Entity[locations.Count];
        var tabs = new Button[locations.Count];
        var chooser = new LevelChoose();
        // The 832 usable units less the 8-unit gaps, shared evenly: four locations would give (832
        // - 24) / 4 = 202 each.
        var tabWidth = (ContainerSize.X - 48f - ((locations.Count - 1) * 8f)) / locations.Count;
        for (var i = 0; i < locations.Count; i++)
        {
            // A for loop has one variable for all its passes. Without this copy, a tab pressed
            // later would select locations.Count, which is past the end.
            var index = i;
            tabs[i] = MenuLook.Button(container, "Tab " + locations[i].Name, locations[i].Caption.ToUpperInvariant(), TopLeft,
                new Vector2(24f + (i * (tabWidth + 8f)), -60f), new Vector2(tabWidth, 40f), () => chooser.SelectMap(index), 17f);
            panels[i] = BuildLocationPanel(container, locations[i], menu, loading);
        }

        chooser.maps = panels;
        // Choosing a location also closes the room list, which covers the same area as the
        // location panels. Subscribed before the chooser is attached, so that no selection made
        // from then on is missed.
        chooser.Selected += shown =>
        {
            menu.joinList?.SetActive(false);
            for (var i = 0; i < tabs.Length; i++)
            {
                tabs[i].NormalColor = i == shown ? MenuLook.HoverTint : UiColor.White;
            }
        };
        container.AddComponent(chooser);
        menu.levelChooser = chooser;

        var listing = BuildRoomListing(container, menu, loading);
        menu.joinList = listing.Entity;
        menu.roomListing = listing;
        var join = UiFactory.Rect(container, "Online buttons", new Vector2(0f, 0f), new Vector2(24f, 20f), new Vector2(832f, 50f)).Entity;
        // With the pivot at the lower left corner, the offset (24, 20) is the distance of that
        // corner from the container's corner.
        join.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        // The three buttons fill the row exactly: 250 + 16 + 250 + 16 + 300 = 832.
        MenuLook.Button(join, "Browse", "BROWSE GAMES", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(250f, 50f), listing.JoinPressed, 22f);
        MenuLook.Button(join, "Random", "JOIN RANDOM", new Vector2(0f, 0.5f), new Vector2(266f, 0f), new Vector2(250f, 50f), listing.JoinRandom, 22f);
        menu.hostButton = MenuLook.Button(join, "Host", "HOST A GAME HERE", new Vector2(0f, 0.5f), new Vector2(532f, 0f), new Vector2(300f, 50f),
            () => menu.HostHere(), 22f);
        // Despite its name this is the whole row, so hiding it when playing alone removes
        // browsing, random join and hosting at once.
        menu.joinBtn = join;
        container.SetActive(false);
        return container;
    }

    /// <summary>
    /// The LevelStart object is created before its buttons because their handlers capture it; the
    /// finished arrays are handed to it afterwards, and it is attached last.
    /// </summary>
    private static Entity BuildLocationPanel(Entity container, LocationCatalogue.Location location, MainMenu menu, LaunchProgress loading)
    {
        var panel = UiFactory.Rect(container, "Location " + location.Name, TopLeft, new Vector2(24f, -116f), new Vector2(832f, 300f)).Entity;
        MenuLook.Caption(panel, "Caption", location.Caption, TopLeft, Vector2.Zero, new Vector2(832f, 36f), 30f, TextAlignment.MiddleLeft);
        var start = new LevelStart { mapName = location.Name, loadingScreen = loading, menu = menu };
        var width = (832f - ((location.SectorCount - 1) * 16f)) / location.SectorCount;
        // The cap keeps few sectors from giving very wide buttons: two would get 408 and three
        // 266.67, both cut to 266, while four get 196 and stay below it.
        width = MathF.Min(width, 266f);
        // The lambda parameter is separate for each sector, so the handler needs no copy of it.
        // ToArray matters: a lazy sequence would build the buttons again whenever it was
        // enumerated.
        start.mapsButtons = Enumerable.Range(0, location.SectorCount).Select(sector =>
        {
            // Sectors count from 0 in the level key and in StartLocation; the caption alone adds
            // 1.
            var button = MenuLook.Button(panel, $"Sector {sector}", $"SECTOR {sector + 1}", TopLeft, new Vector2(sector * (width + 16f), -50f),
                new Vector2(width, 190f), () => start.StartLocation(sector), 30f);
            // Cannot be pressed until Interactable is set again; LevelStart receives the buttons
            // through mapsButtons.
            button.Interactable = false;
            var objective = Constants.objectives.GetValueOrDefault(LevelKey.Format(location.Name, sector), "Hold out as long as you can.");
            // Shows just the first line of the objective: "A\nB" appears as "A".
            var text = MenuLook.Caption(button.Entity, "Objective", objective.Split('\n')[0], Bottom, new Vector2(0f, 8f), new Vector2(width - 20f, 70f), 15f,
                color: MenuLook.Muted);
            text.Rect.Pivot = new Vector2(0.5f, 0f);
            return button;
        }).ToArray();
        // Runs parallel to mapsButtons, so index n in both arrays is sector n.
        start.resultTexts = start.mapsButtons
            .Select(b => MenuLook.Caption(b.Entity, "Result", "", Top, new Vector2(0f, -14f), new Vector2(width - 20f, 24f), 17f, color: MenuLook.Accent))
            .ToArray();
        panel.AddComponent(start);
        panel.SetActive(false);
        return panel;
    }

    private static RoomListing BuildRoomListing(Entity container, MainMenu menu, LaunchProgress loading)
    {
        var window = MenuLook.Window(container, "Rooms", TopLeft, new Vector2(24f, -116f), new Vector2(832f, 314f));
        // Made fully opaque because the window lies over the location panel, whose sector buttons
        // would otherwise show through.
        window.Color = MenuLook.WindowColor with { A = 1f };
        var scroll = UiFactory.Scroll(window.Entity, "List", TopLeft, new Vector2(8f, -8f), new Vector2(816f, 298f), 0f);
        scroll.TargetImage!.Color = MenuLook.Control with { A = 0.5f };
        var empty = MenuLook.Caption(window.Entity, "Empty", "Currently no games are available.", Centre, Vector2.Zero, new Vector2(700f, 40f), 22f,
            color: MenuLook.Muted);
        var listing = window.Entity.AddComponent(new RoomListing
        {
            Content = scroll.Content,
            loadingScreen = loading,
            menu = menu,
            emptyText = empty,
            itemTemplate = parent =>
            {
                // The row comes with an empty caption and a click that does nothing; its text and
                // action are left to the code that calls the template.
                var item = MenuLook.Button(parent, "Room", "", TopLeft, Vector2.Zero, new Vector2(806f, 28f), () => { }, 18f);
                item.Entity.GetComponentInChildren<Text>()!.Alignment = TextAlignment.MiddleLeft;
                // The margin of 8 keeps the left-aligned text off the row's edge.
                item.Entity.GetComponentInChildren<Text>()!.Rect.Fill(8f);
                return item;
            },
        });
        window.Entity.SetActive(false);
        return listing;
    }

    /// <summary>
    /// Tile i stands for weapon class i: OnWeaponPress, OnHover and RefreshWeaponState use the same
    /// number for the tile and the table entry, so the order here must stay that of wConf.
    /// </summary>
    private static Entity BuildShop(Entity canvas, MainMenu menu, Entity showcase)
    {
        // Raising the centre by 50 and cutting 100 from the height keeps the top edge level with
        // the other containers and moves just the bottom edge up.
        var container = MenuLook.Window(canvas, "Shop", Centre, ContainerPosition + new Vector2(0f, 50f), ContainerSize - new Vector2(0f, 100f)).Entity;
        MenuLook.Caption(container, "Heading", "WEAPON SHOP", TopLeft, new Vector2(24f, -16f), new Vector2(400f, 32f), 28f, TextAlignment.MiddleLeft,
            MenuLook.Accent);
        MenuLook.Caption(container, "Help", "Press to equip · unowned: press, then press again to confirm", TopLeft, new Vector2(24f, -52f),
            new Vector2(830f, 22f), 17f, TextAlignment.MiddleLeft, MenuLook.Muted);
        // A default table, read for count, names and slots. Prices and ownership are filled in by
        // SetUpShop after it has loaded the stored table.
        var table = new Constants.WeaponsClass();
        var tiles = new WeaponStruct[table.wConf.Length];
        const float tileWidth = 156f;
        const float tileHeight = 146f;
        for (var i = 0; i < tiles.Length; i++)
        {
            var index = i;
            // Five tiles to a row: i = 7 is column 2 of row 1, so x = 24 + 2 × 166 = 356 and y =
            // -90 - 158 = -248. Two rows end at -394 inside the 420-unit window; a third would not
            // fit.
            var at = new Vector2(24f + (i % 5 * (tileWidth + 10f)), -90f - (i / 5 * (tileHeight + 12f)));
            // Larger than the tile by 4 units on each side, so it shows as a frame around it.
            // OnHover turns it on, OnHoverExit off.
            var selector = UiFactory.Panel(container, "Selector " + i, TopLeft, at + new Vector2(-4f, 4f), new Vector2(tileWidth + 8f, tileHeight + 8f),
                MenuLook.Accent);
            var button = MenuLook.Button(container, "Weapon " + table.wConf[i].name, "", TopLeft, at, new Vector2(tileWidth, tileHeight), () => menu.OnWeaponPress(index));
            button.HoverEntered += () => menu.OnHover(index);
            button.HoverExited += () => menu.OnHoverExit(index);
            // Reuses the button's own text for the name. It is fetched before more captions are
            // added below the button, which the same search could return instead.
            var name = button.Entity.GetComponentInChildren<Text>()!;
            name.Value = table.wConf[i].name.ToUpperInvariant();
            name.FontSize = 22f;
            name.Rect.Place(Top, new Vector2(0f, -10f), new Vector2(tileWidth, 30f));
            MenuLook.Caption(button.Entity, "Slot", SlotNames[table.wConf[i].slot], Top, new Vector2(0f, -40f), new Vector2(tileWidth, 20f), 15f,
                color: MenuLook.Muted);
            var state = MenuLook.Caption(button.Entity, "State", "", Bottom, new Vector2(0f, 14f), new Vector2(tileWidth, 26f), 18f, color: MenuLook.Accent);
            // Caption and price hang below this panel, so RefreshWeaponState hides the whole offer
            // with one call once the weapon is owned. The state text uses the same area and is
            // blank until then.
            var buyTint = UiFactory.Panel(button.Entity, "BuyTint", Bottom, new Vector2(0f, 6f), new Vector2(tileWidth - 12f, 64f), MenuLook.Failure);
            // ConfirmationTimer writes the same "BUY" back when it ends, so change both texts
            // together.
            var caption = MenuLook.Caption(buyTint.Entity, "Caption", "BUY", Top, new Vector2(0f, -4f), new Vector2(tileWidth - 12f, 26f), 16f);
            // The countdown text "Tap to confirm, 5" is much longer than "BUY"; wrapped, it would
            // run into the price beneath.
            caption.Wrap = false;
            var price = MenuLook.Caption(caption.Entity, "Price", "", Top, new Vector2(0f, -28f), new Vector2(tileWidth - 12f, 26f), 20f,
                color: MenuLook.Accent);
            tiles[i] = new WeaponStruct
            {
                Img = button.TargetImage!,
                texEn = new UiColor(0.32f, 0.3f, 0.26f, 0.98f),
                texDis = MenuLook.Control,
                Selector = selector.Entity,
                buyTint = buyTint.Entity,
                Caption = caption,
                Price = price,
                State = state,
                weaponModel = MenuBackdrop.Showcase(showcase, i, table.wConf[i].slot),
            };
        }

        menu.weapons = tiles;
        container.SetActive(false);
        return container;
    }

    /// <summary>
    /// Builds the controls and stores them in the menu's fields; they have to exist before
    /// OnCreated, which connects the settings toggles.
    /// </summary>
    private static Entity BuildSettings(Entity canvas, MainMenu menu)
    {
        var window = MenuLook.Window(canvas, "Settings", Centre, ContainerPosition, ContainerSize).Entity;
        MenuLook.Caption(window, "Heading", "SETTINGS", TopLeft, new Vector2(24f, -16f), new Vector2(400f, 32f), 28f, TextAlignment.MiddleLeft, MenuLook.Accent);
        MenuLook.Caption(window, "Resolution", "3D resolution", TopLeft, new Vector2(24f, -64f), new Vector2(400f, 28f), 22f, TextAlignment.MiddleLeft);
        var group = window.AddComponent<ToggleGroup>();
        (string Caption, float Gain)[] gains = [("Full (1)", 1f), ("Three quarters (0.75)", 0.75f), ("Half (0.5)", 0.5f)];
        menu.resolSettings = gains.Select((g, i) =>
        {
            // The invariant culture keeps the entity name "Gain 0.75" on systems that write a
            // decimal comma.
            var toggle = MenuLook.Toggle(window, "Gain " + g.Gain.ToString(CultureInfo.InvariantCulture), g.Caption, new Vector2(40f, -100f - (i * 42f)), group);
            toggle.Changed += on =>
            {
                // Acts on the toggle that goes on, so one that is switched off does not apply its
                // own gain.
                if (on)
                {
                    menu.GraphicSetting(g.Gain);
                }
            };
            return toggle;
        }).ToArray();
        // A caption rather than a button, whatever the field is called.
        menu.restartButton = MenuLook.Caption(window, "Restart", "Applies at the next start", TopLeft, new Vector2(480f, -142f), new Vector2(360f, 28f), 19f,
            TextAlignment.MiddleLeft, MenuLook.Accent).Entity;

        MenuLook.Caption(window, "Graphics", "Graphics and window", TopLeft, new Vector2(24f, -240f), new Vector2(400f, 28f), 22f, TextAlignment.MiddleLeft);
        // These three get no group, so they switch independently of each other, and no handler is
        // added here.
        menu.rtShadows = MenuLook.Toggle(window, "Shadows", "Real-time shadows", new Vector2(40f, -276f));
        menu.showFPS = MenuLook.Toggle(window, "ShowFps", "Frame-rate counter", new Vector2(40f, -318f));
        menu.fullScreen = MenuLook.Toggle(window, "FullScreen", "Full screen (F11, Alt+Enter)", new Vector2(40f, -360f));

        MenuLook.Caption(window, "SkinHeading", "Player skin", TopLeft, new Vector2(480f, -240f), new Vector2(360f, 28f), 22f, TextAlignment.MiddleLeft);
        // StepSkin wraps round: minus on the first skin (0) gives 9, shown as "Skin 10 of 10".
        MenuLook.Button(window, "SkinMinus", "-", TopLeft, new Vector2(480f, -276f), new Vector2(50f, 44f), menu.skinMinus, 28f);
        menu.skinText = MenuLook.Caption(window, "Skin", "", TopLeft, new Vector2(540f, -276f), new Vector2(200f, 44f), 22f);
        MenuLook.Button(window, "SkinPlus", "+", TopLeft, new Vector2(750f, -276f), new Vector2(50f, 44f), menu.skinPlus, 28f);

        // ShowTitle closes every container and restores the logo, so closing the settings leads
        // back to the title. The pivot makes (-24, 20) the inset of the lower right corner.
        MenuLook.Button(window, "Close", "CLOSE", new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(200f, 50f), menu.ShowTitle, 22f)
            .Rect.Pivot = new Vector2(1f, 0f);
        window.SetActive(false);
        return window;
    }

    /// <summary>
    /// LeaveGame shows this window unless AdsPassed is stored above 0, in which case it quits at
    /// once. Staying goes through ShowTitle, which hides the window again.
    /// </summary>
    private static Entity BuildLeaveWindow(Entity canvas, MainMenu menu)
    {
        var window = MenuLook.Window(canvas, "Leave", Centre, Vector2.Zero, new Vector2(520f, 220f)).Entity;
        MenuLook.Caption(window, "Question", "Leave Sectorfall?", Top, new Vector2(0f, -30f), new Vector2(480f, 50f), 34f);
        MenuLook.Button(window, "Quit", "QUIT", Bottom, new Vector2(-120f, 30f), new Vector2(200f, 56f), menu.QuitGame, 24f);
        MenuLook.Button(window, "Stay", "STAY", Bottom, new Vector2(120f, 30f), new Vector2(200f, 56f), menu.ShowTitle, 24f);
        window.SetActive(false);
        return window;
    }

    /// <summary>The loading screen and failure message, on a canvas of its own above the menu.</summary>
    private static LaunchProgress BuildLoadingScreen(Scene scene)
    {
        var root = UiFactory.Canvas(scene, "Loading", sortOrder: 10).Entity;
        var cover = UiFactory.Panel(root, "Cover", Centre, Vector2.Zero, Vector2.Zero, new UiColor(0.02f, 0.02f, 0.03f, 0.92f));
        cover.Rect.Fill();
        // Keeps clicks from reaching the menu beneath while a launch is running or has failed.
        cover.BlocksPointer = true;
        // Created ahead of the buttons because their handlers are its Back and Retry methods.
        var progress = new LaunchProgress();

        var loading = UiFactory.Rect(root, "Loading", Centre, Vector2.Zero, new Vector2(900f, 240f)).Entity;
        progress.loadingText = MenuLook.Caption(loading, "Text", "", Top, Vector2.Zero, new Vector2(900f, 60f), 34f);
        MenuLook.Caption(loading, "Wait", "please wait...", Top, new Vector2(0f, -64f), new Vector2(900f, 30f), 20f, color: MenuLook.Muted);
        progress.cancelButton = MenuLook.Button(loading, "Cancel", "BACK", Bottom, new Vector2(0f, 10f), new Vector2(200f, 52f), progress.Back, 22f).Entity;
        progress.loadingPanel = loading;

        // Neither this panel nor the loading one is switched off here, just the root above them,
        // so LaunchProgress gets both references to choose which one shows.
        var failure = MenuLook.Window(root, "Failure", Centre, Vector2.Zero, new Vector2(900f, 260f));
        failure.Color = MenuLook.Failure;
        progress.failureText = MenuLook.Caption(failure.Entity, "Text", "", Top, new Vector2(0f, -24f), new Vector2(840f, 130f), 24f);
        MenuLook.Button(failure.Entity, "Retry", "RETRY", Bottom, new Vector2(-120f, 24f), new Vector2(200f, 52f), progress.Retry, 22f);
        MenuLook.Button(failure.Entity, "Back", "BACK", Bottom, new Vector2(120f, 24f), new Vector2(200f, 52f), progress.Back, 22f);
        progress.failurePanel = failure.Entity;

        // Attached once its panels and texts are set; the canvas then stays hidden until a launch
        // or a failure needs it.
        root.AddComponent(progress);
        root.SetActive(false);
        return progress;
    }
}
