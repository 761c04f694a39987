/*
 * Builds the game scene's interface in code, with no prefab or scene file behind it. Build makes
 * five canvases, hands each to its own builder, then adds the pause overlay, the registry of
 * layers and the hooks through which play code reaches the screens. Parts that play updates come
 * back in a Hud; menu, level and settings looks go into components that hold one per design
 * version. Holders are switched off while they are filled and on afterwards, so a component wakes
 * with its fields set. Button callbacks mostly look up the current screen object when clicked, so
 * the building order of the screens does not bind them.
 */
using System.Numerics;
using Platform;
using StandardAssets;
using SVersion = StandardAssets.Version;

namespace Game.Setup;

/// <summary>
/// The game scene's screens, styled by the interface kit: the game layer (joystick, health
/// bar, coin and key counters, pause button), the level layer (level text, stage row,
/// progress fill), the coin layer, the menu and the settings screen with a look per design
/// version, the pause overlay, and the registry and switcher that show them.
/// </summary>
public static class GameScreens
{
    /// <summary>
    /// Anchors are fractions of the parent with y upward, and positions are offsets from them in
    /// units of the 720 x 1280 reference that GameUi.MakeCanvas sets. So Top with (0, -66) lies 66
    /// units below the middle of the top edge, and a point near the right edge needs a negative x.
    /// </summary>
    static readonly Vector2 Mid = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    /// <summary>
    /// Handles to the widgets that change during play. The fields are null until the builders have
    /// run: BuildGame fills nearly all of them, BuildLevel sets levelName and Build itself sets
    /// levelLayer, so read them only from the object Build returns.
    /// </summary>
    public sealed class Hud
    {
        public FloatingJoystick joystick = null!;
        public GameObject healthBar = null!;
        /// <summary>
        /// Three bars on top of one another, fill in front, fill2 behind it and fill3 at the back;
        /// each shows its share through fillAmount, from 0 to 1.
        /// </summary>
        public Image fill = null!, fill2 = null!, fill3 = null!;
        public GameObject keyObject = null!;
        public Text keyText = null!;
        public GameObject moneyObject = null!;
        public Text moneyText = null!;
        public Text levelName = null!;
        /// <summary>
        /// Exactly alertTextPool signs, made up front and inactive; a user switches one on and off
        /// again instead of creating it.
        /// </summary>
        public List<Text> alertTexts = new();
        /// <summary>Holds the guards' signs: hidden as a whole under the end panels.</summary>
        public GameObject alertLayer = null!;
        public GameObject levelLayer = null!;
    }

    /// <summary>
    /// Call once per scene load, with the flow object already made, since its callbacks and its
    /// GameSceneInit are set here. alertTextPool is the number of guard signs to prepare, and
    /// autoplay turns off pausing on focus loss.
    /// </summary>
    public static Hud Build(GameScript flow, int alertTextPool, bool autoplay)
    {
        // Made ahead of the layers, because their builders ask Resources for colours while they
        // run.
        new GameObject("Resources").AddComponent<StandardAssets.Resources>();
        var switcher = new GameObject("StaticObjects").AddComponent<StaticObjects>();
        // The in-game layer and the pause card are styled once, for the version set at this
        // moment. Menu, level and settings build a look for each of the four versions, so a later
        // change of version can reach those but not the in-game buttons or the pause card.
        var v = Config.DesignSettings.version;
        var hud = new Hud();

        // A higher order draws on top. Keep the gap between 10 and 12: GameUi puts its world
        // labels at 11, over the health bar and under the level text. The pause canvas takes 45,
        // above all five layers here.
        var game = Layer("GameCanvas", CanvasType.Game, 10);
        var level = Layer("LevelCanvas", CanvasType.Level, 12);
        var coins = Layer("CoinsCanvas", CanvasType.Coins, 14);
        var menu = Layer("MenuCanvas", CanvasType.Menu, 20);
        var settings = Layer("SettingsCanvas", CanvasType.Settings, 40);

        BuildGame(game.transform, hud, alertTextPool, v);
        BuildLevel(level.transform, hud);
        BuildCoins(coins.transform);
        BuildMenu(menu.transform, switcher);
        BuildSettings(settings.transform);
        var pause = BuildPause(switcher, autoplay);

        var registryGo = new GameObject("CanvasChecker");
        // Adding the component to an active object would wake it at once, with its list still
        // unset; the object is switched on only after c is filled.
        registryGo.SetActive(false);
        var registry = registryGo.AddComponent<CanvasChecker>();
        // Holds the five layers only. The pause canvas is left out, so whatever walks this list
        // has to treat the overlay separately, as the interface check below does.
        registry.c = new GameObject?[] { game.gameObject, level.gameObject, coins.gameObject, menu.gameObject, settings.gameObject };
        registryGo.SetActive(true);
        new GameObject("DeveloperOnly").AddComponent<DeveloperOnly>();
        new GameObject("OnClick").AddComponent<OnClick>();

        hud.levelLayer = level.gameObject;
        flow.levelCanvas = level.gameObject;
        flow.alertLayer = hud.alertLayer;
        // The callback keeps just this one object, not the whole Hud. It hides the level's name
        // first and then opens the game layer, so the name is gone when play begins.
        var levelName = hud.levelName.gameObject;
        flow.openGame = () => { levelName.SetActive(false); StaticObjects.scr?.OpenGame(); };
        // These hooks are static and can outlive the scene, so they capture nothing from it: each
        // looks up the current object when called and does nothing if there is none. A new Build
        // simply assigns them again.
        SA.stagesBuilder = static n => StageScript.scr?.Initialize(n);
        SA.nextStage = static () => StageScript.scr?.ActivateNextStage();
        SA.fillBarShown = static () => LevelFillBar.fillBar?.gameObject.SetActive(true);
        _ = pause;

        // A build with the interface switched off shows no image or text.
        foreach (var layer in registry.c) if (layer != null) DeveloperOnly.CheckInterface(layer);
        // Runs after the builders, so that it sees the finished overlay; interface added to it
        // later would not pass through this check.
        DeveloperOnly.CheckInterface(pause.overlay!);

        // Everything starts hidden; the scene opens on the menu.
        game.gameObject.SetActive(false);
        // Only the game and settings layers are switched off here. BuildPause has already hidden
        // its overlay, while the level, coin and menu layers are left active.
        settings.gameObject.SetActive(false);
        // Takes the GameSceneInit already on the flow object if there is one, so that a second is
        // not added beside it.
        var init = flow.gameObject.GetComponent<GameSceneInit>() ?? flow.gameObject.AddComponent<GameSceneInit>();
        init.openMenu = static () => StaticObjects.scr?.OpenMenu();
        return hud;
    }

    /// <summary>
    /// MakeCanvas has already added the CanvasSetup, which is why the lookup can't be null here;
    /// this only marks which screen the canvas is. A canvas made straight through MakeCanvas keeps
    /// the default type.
    /// </summary>
    static Canvas Layer(string name, CanvasType type, int order)
    {
        var c = GameUi.MakeCanvas(name, order);
        c.gameObject.GetComponent<CanvasSetup>()!.canvasType = type;
        return c;
    }

    // ------------------------------------------------------------------ game layer
    static void BuildGame(Transform root, Hud hud, int alertTextPool, SVersion v)
    {
        // The first child of the layer, so it draws under everything added after it.
        hud.joystick = FloatingJoystick.Create(root, 110f, 150f);
        hud.joystick.gameObject.SetActive(false);

        // Health bar over the creature: a see-through frame, the trailing fill under the two fills.
        var bar = KitFactory.Plate("HealthBar", root, Mid, Vector2.Zero, new Vector2(124, 26));
        hud.healthBar = bar.gameObject;
        var p = Resources.GetColors(UIColors.green);
        // Creation order is drawing order among siblings: the trail first, then the under fill,
        // then the front fill. Swapping these calls would hide one bar behind another.
        hud.fill3 = Fill("Trail", bar.transform, Resources.GetColors(UIColors.gold)[2]);
        p = Resources.GetColors(UIColors.green);
        hud.fill2 = Fill("Under", bar.transform, p[1]);
        hud.fill = Fill("Fill", bar.transform, p[2]);
        // On a stretched rectangle sizeDelta is relative to the parent: 124 - 8 = 116 wide and 26
        // - 12 = 14 high. Raised by 2, it leaves more of the under fill showing below it than
        // above, which reads as a shaded lower edge.
        hud.fill.rectTransform.sizeDelta = new Vector2(-8, -12);
        hud.fill.rectTransform.anchoredPosition = new Vector2(0, 2);

        // Coin counter, top right.
        var money = KitFactory.Plate("Coins", root, TopRight, new Vector2(-110, -62), new Vector2(180, 72));
        hud.moneyObject = money.gameObject;
        Coin(money.transform, new Vector2(-52, 0), 46);
        // The plate runs from x = -90 to 90 around its middle. The 46-wide icon at -52 covers -75
        // to -29 and this box covers -33 to 77, so a wider icon or a longer number soon makes the
        // two collide.
        hud.moneyText = KitFactory.Label("CoinText", money.transform, Mid, new Vector2(22, 0), new Vector2(110, 60), "0", 42, Color.white, TextAnchor.MiddleCenter);

        // Pause, top left; the key counter under it, shown once a key is carried.
        var pause = KitFactory.Button(root, TopLeft, new Vector2(70, -62), new KitFactory.ButtonSpec
        {
            name = "PauseButton", size = UIButtonSize.Round, color = VersionStyle.Second(v), iconOn = true, icon = UIIcon.Settings, iconBack = false,
            onClick = static () => PauseMenu.scr?.Open(),
        });
        _ = pause;
        var key = KitFactory.Plate("Keys", root, TopLeft, new Vector2(110, -150), new Vector2(150, 72));
        hud.keyObject = key.gameObject;
        var keyIcon = KeyIcon(key.transform, new Vector2(-34, 0));
        hud.keyText = KitFactory.Label("KeyText", key.transform, Mid, new Vector2(30, 0), new Vector2(70, 60), "", 40, Color.white);
        // KeyCounterLayout narrows the plate to 80 and centres the icon while the count is empty.
        // Its defaults for the wide state, width 150 and icon x -34, repeat the numbers used just
        // above, so change both places together. It does nothing until all three references are
        // set.
        var fit = key.gameObject.AddComponent<KeyCounterLayout>();
        fit.plate = key.rectTransform; fit.icon = keyIcon.rectTransform; fit.count = hud.keyText;
        hud.keyObject.SetActive(false);

        var alert = Resources.GetColors(UIColors.red)[2];
        // One parent for all the signs, so the end panels can hide them together without touching
        // which of them are switched on.
        var alerts = KitFactory.Stretch("Alerts", root).transform;
        hud.alertLayer = alerts.gameObject;
        // A pool of 0 leaves the list empty and the layer without signs.
        for (int i = 0; i < alertTextPool; i++)
        {
            var t = KitFactory.Label("Alert" + i, alerts, Mid, Vector2.Zero, new Vector2(80, 80), "!", 64, alert, bestFit: false);
            t.gameObject.AddComponent<Outline>().effectColor = Color.white;
            // Off the screen the sign waits at the edge with an arrow toward its guard.
            var marker = t.gameObject.AddComponent<ScreenEdgeMarker>();
            // The arrow is a child of the sign, so it moves and hides with it. It carries the
            // white edge shape, and the coloured tip is its child of the same size, drawn over it.
            var arrow = KitFactory.Node("Pointer", t.transform, Mid, Vector2.Zero, new Vector2(44, 44));
            var edge = arrow.gameObject.AddComponent<VectorGraphic>();
            edge.shape = pointerEdge; edge.color = Color.white; edge.raycastTarget = false;
            var tip = KitFactory.Node("Tip", arrow.transform, Mid, Vector2.Zero, new Vector2(44, 44)).gameObject.AddComponent<VectorGraphic>();
            tip.shape = pointerShape; tip.color = alert; tip.raycastTarget = false;
            arrow.gameObject.SetActive(false);
            marker.pointer = arrow;
            // The sign itself waits hidden as well; showing it does not show the arrow, which has
            // its own switch and is handed to the marker.
            t.gameObject.SetActive(false);
            hud.alertTexts.Add(t);
        }
    }

    /// <summary>
    /// Makes a bar that empties sideways by fillAmount instead of by changing its width, and that
    /// starts full. The 4 given to Stretch keeps it off the plate's frame, and with raycasts off it
    /// does not catch touches.
    /// </summary>
    static Image Fill(string name, Transform parent, Color color)
    {
        var rt = KitFactory.Stretch(name, parent, 4f);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 1f;
        img.raycastTarget = false;
        rt.gameObject.AddComponent<BarDesign>();
        return img;
    }

    /// <summary>
    /// Shapes are drawn in a unit square and scaled by the size of the node that shows them, so one
    /// shape serves icons of different sizes. They are shared: changing one at run time would
    /// change the icons that use it.
    /// </summary>
    static readonly VectorShape coinShape = new VectorShape { name = "coin" }.Circle(new(0.5f, 0.5f), 0.5f, 28);
    static readonly VectorShape coinMark = new VectorShape { name = "coin mark" }.Arc(new(0.5f, 0.5f), 0.3f, 0.09f, 0, 360);
    static readonly VectorShape keyShape = BuildKey();

    /// <summary>
    /// A ring on the left, a shaft to the right and two teeth of unequal length. The shaft starts
    /// at x = 0.42, inside the ring's band near 0.28 + 0.17 = 0.45, so no gap shows at the joint;
    /// move the ring and the shaft must follow.
    /// </summary>
    static VectorShape BuildKey()
    {
        var s = new VectorShape { name = "key" };
        s.Arc(new(0.28f, 0.5f), 0.17f, 0.12f, 0, 360);
        s.Line(new(0.42f, 0.5f), new(0.95f, 0.5f), 0.12f);
        s.Line(new(0.8f, 0.5f), new(0.8f, 0.3f), 0.1f);
        s.Line(new(0.66f, 0.5f), new(0.66f, 0.34f), 0.1f);
        return s;
    }

    /// <summary>
    /// The mark is a child of the coin with the same size, so both shapes share one unit square and
    /// stay centred on each other at any size.
    /// </summary>
    static void Coin(Transform parent, Vector2 pos, float size)
    {
        var gold = Resources.GetColors(UIColors.gold);
        var coin = Shape("CoinIcon", parent, pos, size, coinShape, gold[2]);
        Shape("CoinMark", coin.transform, Vector2.Zero, size, coinMark, gold[4]);
    }

    // A chevron pointing along +x: the alert's arrow, a white edge under the alert colour.
    static readonly VectorShape pointerEdge = new VectorShape { name = "pointer edge" }
        .Line(new(0.3f, 0.12f), new(0.8f, 0.5f), 0.26f, true).Line(new(0.8f, 0.5f), new(0.3f, 0.88f), 0.26f, true);
    /// <summary>
    /// Follows the same path as pointerEdge with a stroke of 0.14 instead of 0.26, which leaves
    /// (0.26 - 0.14) / 2 = 0.06 white on each side, about 2.6 units on the 44-unit arrow. Change
    /// the two paths together or the rim turns uneven.
    /// </summary>
    static readonly VectorShape pointerShape = new VectorShape { name = "pointer" }
        .Line(new(0.3f, 0.12f), new(0.8f, 0.5f), 0.14f, true).Line(new(0.8f, 0.5f), new(0.3f, 0.88f), 0.14f, true);

    static VectorGraphic KeyIcon(Transform parent, Vector2 pos) => Shape("KeyIcon", parent, pos, 56, keyShape, Resources.GetColors(UIColors.gold)[2]);

    /// <summary>
    /// Common path for the coin and key icons. They take no raycasts, so they can lie over a button
    /// without blocking it.
    /// </summary>
    static VectorGraphic Shape(string name, Transform parent, Vector2 pos, float size, VectorShape shape, Color color)
    {
        var rt = KitFactory.Node(name, parent, Mid, pos, new Vector2(size, size));
        var vg = rt.gameObject.AddComponent<VectorGraphic>();
        vg.shape = shape;
        vg.color = color;
        vg.raycastTarget = false;
        return vg;
    }

    // ------------------------------------------------------------------ level layer
    static void BuildLevel(Transform root, Hud hud)
    {
        var looks = new GameObject("LevelScript", root);
        // Asleep until the four looks are assigned; otherwise LevelScript would wake with them
        // still null.
        looks.SetActive(false);
        RectTransform.Of(looks).Stretch();
        var ls = looks.AddComponent<LevelScript>();
        ls.Amur = LevelLook(looks.transform, SVersion.Amur);
        ls.Koala = LevelLook(looks.transform, SVersion.Koala);
        ls.Cat = LevelLook(looks.transform, SVersion.Cat);
        ls.Viper = LevelLook(looks.transform, SVersion.Viper);
        looks.SetActive(true);

        var v = Config.DesignSettings.version;
        // Starts empty. LevelNameText writes the spawned level's name in capitals once the level
        // exists, then disables itself, so a later change of the level's name would not appear
        // here.
        hud.levelName = KitFactory.Label("LevelName", root, Top, new Vector2(0, -132), new Vector2(560, 46), "", 32, new Color(1, 1, 1, 0.92f));
        hud.levelName.gameObject.AddComponent<LevelNameText>();
        // The stage row and the fill bar share one spot, as two ways to show progress. The hooks
        // set in Build start the row through StageScript and switch the bar on through
        // LevelFillBar; with both visible they would overlap.
        KitFactory.StageRow(root, Top, new Vector2(0, -180), VersionStyle.Main(v));
        KitFactory.FillBar(root, Top, new Vector2(0, -180), new Vector2(360, 34), VersionStyle.Main(v));
    }

    /// <summary>
    /// Returns one version's frame for the level number, left active. Koala takes the default case,
    /// which has no plate.
    /// </summary>
    static GameObject LevelLook(Transform parent, SVersion v)
    {
        var look = KitFactory.Stretch(v.ToString(), parent).gameObject;
        switch (v)
        {
            case SVersion.Amur:
            {
                var plate = KitFactory.Bar("LevelPlate", look.transform, Top, new Vector2(0, -66), new Vector2(300, 92), VersionStyle.Second(v));
                LevelLabel(plate.transform, Vector2.Zero, 58);
                break;
            }
            case SVersion.Cat:
            {
                var plate = KitFactory.Plate("LevelPlate", look.transform, Top, new Vector2(0, -66), new Vector2(300, 84));
                LevelLabel(plate.transform, Vector2.Zero, 52);
                break;
            }
            case SVersion.Viper:
            {
                var plate = KitFactory.Plate("LevelPlate", look.transform, Top, new Vector2(0, -66), new Vector2(300, 88));
                LevelLabel(plate.transform, Vector2.Zero, 56);
                break;
            }
            default:
                // With no plate to sit on, the label hangs from the top edge of the screen itself,
                // so it passes Top instead of the usual middle anchor.
                LevelLabel(look.transform, new Vector2(0, -40), 64, Top);
                break;
        }
        return look;
    }

    /// <summary>
    /// Without an anchor the label centres on its parent, which suits a plate. The text stays empty
    /// here and is left to LevelText.
    /// </summary>
    static void LevelLabel(Transform parent, Vector2 pos, float size, Vector2? anchor = null)
    {
        var t = KitFactory.Label("LevelText", parent, anchor ?? Mid, pos, new Vector2(320, 84), "", size, Color.white);
        t.gameObject.AddComponent<LevelText>();
    }

    // ------------------------------------------------------------------ coin layer
    static void BuildCoins(Transform root)
    {
        var bar = KitFactory.Plate("CoinBar", root, TopRight, new Vector2(-110, -62), new Vector2(180, 72));
        // The bar sleeps while its icon, total and CoinBar are added, so they wake together when
        // it is complete.
        bar.gameObject.SetActive(false);
        Coin(bar.transform, new Vector2(-52, 0), 46);
        // The plate, icon and number have the same places and sizes as the coin counter in
        // BuildGame, so the counter does not jump when one layer takes over from the other. Edit
        // both together.
        var total = KitFactory.Label("Total", bar.transform, Mid, new Vector2(22, 0), new Vector2(110, 60), "0", 42, Color.white);
        total.gameObject.AddComponent<CoinTotalText>();
        bar.gameObject.AddComponent<CoinBar>();
        bar.gameObject.SetActive(true);
    }

    // ------------------------------------------------------------------ menu
    static void BuildMenu(Transform root, StaticObjects switcher)
    {
        var looks = new GameObject("MenuScript", root);
        looks.SetActive(false);
        RectTransform.Of(looks).Stretch();
        var ms = looks.AddComponent<MenuScript>();
        ms.Amur = MenuLook(looks.transform, SVersion.Amur, switcher);
        ms.Koala = MenuLook(looks.transform, SVersion.Koala, switcher);
        ms.Cat = MenuLook(looks.transform, SVersion.Cat, switcher);
        ms.Viper = MenuLook(looks.transform, SVersion.Viper, switcher);
        looks.SetActive(true);
    }

    /// <summary>
    /// Chooses the title's frame first and the settings button second, then adds the title, start
    /// prompt and version line, which are common to the versions. The returned look is active.
    /// </summary>
    static GameObject MenuLook(Transform parent, SVersion v, StaticObjects switcher)
    {
        var look = KitFactory.Stretch(v.ToString(), parent).gameObject;
        var t = look.transform;
        // Each version frames its title its own way.
        Transform titleParent = t;
        // Starting values for a title hung straight from the top edge. Each of the four cases
        // below puts the title in a frame and replaces them with an offset from the frame's
        // middle, so moving the frame moves the title too.
        Vector2 titlePos = new(0, -250), titleAnchor = Top;
        float titleSize = 120;
        switch (v)
        {
            case SVersion.Amur:
                titleParent = KitFactory.Bar("TitleRibbon", t, Top, new Vector2(0, -250), new Vector2(600, 150), VersionStyle.Main(v), 12f).transform;
                titlePos = new Vector2(0, 4); titleAnchor = Mid; titleSize = 104;
                break;
            case SVersion.Cat:
                // A see-through sheet near the bottom holds the prompt and the settings button;
                // the version line sits below it.
                KitFactory.GlassCard("BottomSheet", t, Bottom, new Vector2(0, 194), new Vector2(620, 228));
                // The thin white title reads on the same glass, whatever stands behind it.
                titleParent = KitFactory.GlassCard("TitleGlass", t, Top, new Vector2(0, -255), new Vector2(440, 140)).transform;
                titlePos = new Vector2(0, 2); titleAnchor = Mid; titleSize = 96;
                break;
            case SVersion.Koala:
                // A soft pill with a white rim, the playful title on it.
                titleParent = KitFactory.Bar("TitlePill", t, Top, new Vector2(0, -255), new Vector2(520, 150), VersionStyle.Second(v), 14f).transform;
                titlePos = new Vector2(0, 8); titleAnchor = Mid; titleSize = 110;
                break;
            case SVersion.Viper:
                titleParent = KitFactory.Card("TitleCard", t, Top, new Vector2(0, -260), new Vector2(560, 150), UIColors.dark).transform;
                titlePos = new Vector2(0, 4); titleAnchor = Mid; titleSize = 100;
                break;
        }
        // Bound to the switcher made by this Build, unlike the pause buttons, which look up their
        // target on each click.
        Action open = switcher.OpenSettings;
        // The gear keeps the place of play's pause button (top left), so a thumb learns one place.
        switch (v)
        {
            case SVersion.Amur:
                KitFactory.Button(t, TopLeft, new Vector2(70, -62), new KitFactory.ButtonSpec
                { name = "SettingsButton", size = UIButtonSize.Round, color = VersionStyle.Second(v), iconOn = true, icon = UIIcon.Settings, iconBack = false, onClick = open });
                break;
            case SVersion.Cat:
                // The bottom sheet is centred at 194 and is 228 high, so it spans 80 to 308 above
                // the lower edge. The button at 136 and the start prompt at 230 fall inside it,
                // and the version line at 40 stays below; keep to these limits when moving any of
                // them.
                KitFactory.Button(t, Bottom, new Vector2(0, 136), new KitFactory.ButtonSpec
                { name = "SettingsButton", size = UIButtonSize.Medium, color = VersionStyle.Second(v), iconOn = true, icon = UIIcon.Settings, text = "Settings", fontSize = 34, onClick = open });
                break;
            case SVersion.Viper:
                KitFactory.Button(t, TopLeft, new Vector2(70, -62), new KitFactory.ButtonSpec
                { name = "SettingsButton", size = UIButtonSize.Round, color = VersionStyle.Main(v), iconOn = true, icon = UIIcon.Settings, iconBack = false, vfx = UIVFX.glow, onClick = open });
                break;
            // Koala's case, with the same button as Amur. Viper differs by its main colour and a
            // glow.
            default:
                KitFactory.Button(t, TopLeft, new Vector2(70, -62), new KitFactory.ButtonSpec
                { name = "SettingsButton", size = UIButtonSize.Round, color = VersionStyle.Second(v), iconOn = true, icon = UIIcon.Settings, iconBack = false, onClick = open });
                break;
        }
        var title = KitFactory.Label("Title", titleParent, titleAnchor, titlePos, new Vector2(560, 130), "", titleSize, Color.white);
        title.gameObject.AddComponent<GameTitleText>();
        KitFactory.StartPrompt(t, Bottom, new Vector2(0, 230));
        var ver = KitFactory.Label("Version", t, Bottom, new Vector2(0, 40), new Vector2(400, 36), "", 24, new Color(1, 1, 1, 0.75f));
        ver.gameObject.AddComponent<VersionsText>();
        return look;
    }

    // ------------------------------------------------------------------ settings
    static void BuildSettings(Transform root)
    {
        // Added before the holder, so it draws behind whichever card is shown.
        KitFactory.Backdrop(root);
        var holder = new GameObject("SettingsScript", root);
        holder.SetActive(false);
        RectTransform.Of(holder).Stretch();
        var s = holder.AddComponent<SettingsScript>();
        s.openPrivacyPage = SA.Hide.OpenPrivacyPolicy;
        // The component must exist before its looks are built, because their buttons call back
        // into it.
        s.Amur = SettingsLook(holder.transform, SVersion.Amur, s);
        s.Koala = SettingsLook(holder.transform, SVersion.Koala, s);
        s.Cat = SettingsLook(holder.transform, SVersion.Cat, s);
        s.Viper = SettingsLook(holder.transform, SVersion.Viper, s);
        holder.SetActive(true);
    }

    /// <summary>
    /// Builds one version's card and returns its panel and the two switch buttons for
    /// SettingsScript to work with. The buttons report by number to ChangeOption: 0 is sound, 1 is
    /// haptic and 2 is the privacy page, so these numbers must match what that method expects.
    /// </summary>
    static SettingsScript.Version SettingsLook(Transform parent, SVersion v, SettingsScript s)
    {
        var panel = KitFactory.Stretch(v.ToString(), parent).gameObject;
        var t = panel.transform;
        var rec = new SettingsScript.Version { settings = panel };
        Transform card;
        if (v == SVersion.Cat) card = KitFactory.GlassCard("Card", t, Mid, new Vector2(0, 20), new Vector2(560, 620)).transform;
        else card = KitFactory.Card("Card", t, Mid, new Vector2(0, 20), new Vector2(560, 620), VersionStyle.Second(v)).transform;
        // Sits on the card and not on the panel; the backdrop is outside it.
        card.gameObject.AddComponent<AnimationPopup>();
        KitFactory.Label("Title", card, Top, new Vector2(0, -72), new Vector2(480, 90), "Settings", 64, Color.white);
        if (v == SVersion.Amur)
        {
            // Amur: the switches say ON or OFF, the rows say what they switch.
            KitFactory.Label("SoundLabel", card, Mid, new Vector2(-120, 90), new Vector2(220, 70), "Sound", 46, Color.white, TextAnchor.MiddleLeft);
            KitFactory.Label("HapticLabel", card, Mid, new Vector2(-120, -30), new Vector2(220, 70), "Haptic", 46, Color.white, TextAnchor.MiddleLeft);
            rec.soundButton = KitFactory.Button(card, Mid, new Vector2(110, 90), new KitFactory.ButtonSpec
            { name = "SoundButton", size = UIButtonSize.XSmall, color = UIColors.green, text = "On", onClick = () => s.ChangeOption(0) });
            rec.hapticButton = KitFactory.Button(card, Mid, new Vector2(110, -30), new KitFactory.ButtonSpec
            { name = "HapticButton", size = UIButtonSize.XSmall, color = UIColors.green, text = "On", onClick = () => s.ChangeOption(1) });
        }
        else
        {
            rec.soundButton = KitFactory.Button(card, Mid, new Vector2(0, 90), new KitFactory.ButtonSpec
            { name = "SoundButton", size = UIButtonSize.Medium, color = UIColors.green, text = "Sound", iconOn = true, icon = UIIcon.Sound, onClick = () => s.ChangeOption(0) });
            rec.hapticButton = KitFactory.Button(card, Mid, new Vector2(0, -30), new KitFactory.ButtonSpec
            { name = "HapticButton", size = UIButtonSize.Medium, color = UIColors.green, text = "Haptic", iconOn = true, icon = UIIcon.Haptic, onClick = () => s.ChangeOption(1) });
            // Off shows as a struck-through icon, not as red alone.
            KitFactory.OffSlash(rec.soundButton);
            KitFactory.OffSlash(rec.hapticButton);
        }
        KitFactory.Button(card, Mid, new Vector2(0, -170), new KitFactory.ButtonSpec
        { name = "PrivacyButton", size = UIButtonSize.Small, color = VersionStyle.Second(v), text = "Privacy", transparent = true, fontSize = 36, onClick = () => s.ChangeOption(2) });
        // Calls a static method, so closing needs no reference to the screen that opened the
        // settings.
        var close = KitFactory.Button(card, TopRight, new Vector2(-18, -18), new KitFactory.ButtonSpec
        { name = "CloseButton", size = UIButtonSize.Round, color = UIColors.red, iconOn = true, icon = UIIcon.x, iconBack = false, onClick = static () => PauseMenu.CloseSettings() });
        close.gameObject.AddComponent<MainButton>().escapeToo = true;
        // Unlike the level and menu looks, each settings panel is handed back switched off.
        panel.SetActive(false);
        return rec;
    }

    // ------------------------------------------------------------------ pause
    static PauseMenu BuildPause(StaticObjects switcher, bool autoplay)
    {
        // Made without Layer, so it gets no canvas type. At 45 it lies above the settings layer at
        // 40 and covers it for as long as the overlay is active.
        var canvas = GameUi.MakeCanvas("PauseCanvas", 45);
        var overlay = canvas.gameObject;
        var v = Config.DesignSettings.version;
        KitFactory.Backdrop(overlay.transform);
        Transform card = v == SVersion.Cat
            ? KitFactory.GlassCard("Card", overlay.transform, Mid, new Vector2(0, 20), new Vector2(540, 600)).transform
            : KitFactory.Card("Card", overlay.transform, Mid, new Vector2(0, 20), new Vector2(540, 600), VersionStyle.Second(v)).transform;
        card.gameObject.AddComponent<AnimationPopup>();
        KitFactory.Label("Title", card, Top, new Vector2(0, -74), new Vector2(460, 90), "Paused", 66, Color.white);
        var resume = KitFactory.Button(card, Mid, new Vector2(0, 70), new KitFactory.ButtonSpec
        { name = "ResumeButton", size = UIButtonSize.Large, color = VersionStyle.Main(v), vfx = VersionStyle.MainEffect(v), text = "Resume", onClick = static () => PauseMenu.scr?.Resume() });
        resume.gameObject.AddComponent<MainButton>();
        // Restart gives up the attempt: never in the colour of Resume (Amur's main colour is orange).
        var restartColour = VersionStyle.Main(v) == UIColors.orange ? UIColors.red : UIColors.orange;
        KitFactory.Button(card, Mid, new Vector2(0, -50), new KitFactory.ButtonSpec
        { name = "RestartButton", size = UIButtonSize.Medium, color = restartColour, text = "Restart", iconOn = true, icon = UIIcon.Restart, onClick = static () => PauseMenu.scr?.Restart() });
        KitFactory.Button(card, Mid, new Vector2(0, -165), new KitFactory.ButtonSpec
        { name = "SettingsButton", size = UIButtonSize.Medium, color = UIColors.grey, text = "Settings", iconOn = true, icon = UIIcon.Settings, onClick = static () => PauseMenu.scr?.OpenSettings() });
        overlay.SetActive(false);
        // Lives on its own object, so it stays awake while the overlay is hidden and can open it.
        // The buttons look up PauseMenu.scr only when clicked, which is why they could be built
        // before it.
        var pm = new GameObject("PauseMenu").AddComponent<PauseMenu>();
        pm.overlay = overlay;
        // An autoplay run goes on when the window loses focus; a normal game pauses.
        pm.pauseOnFocusLoss = !autoplay;
        _ = switcher;
        return pm;
    }
}
