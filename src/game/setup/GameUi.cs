using System.Numerics;
using Platform;

namespace Game.Setup;

/// <summary>The game scene's on-screen pieces: joystick, health bar, coin and key counters, labels.</summary>
public static class GameUi
{
    public static readonly Color Ink = new(0.13f, 0.19f, 0.26f, 1f);
    public static readonly Color Paper = new(1f, 1f, 1f, 0.92f);

    public sealed class Hud
    {
        public Canvas canvas = null!;
        public FloatingJoystick joystick = null!;
        public GameObject healthBar = null!;
        public Image fill = null!, fill2 = null!, fill3 = null!;
        public GameObject keyObject = null!;
        public Text keyText = null!;
        public GameObject moneyObject = null!;
        public Text moneyText = null!;
        public Text startText = null!;
        public Text levelText = null!;
        public Text levelName = null!;
        public List<Text> alertTexts = new();
    }

    static Canvas? labelCanvas;

    public static Canvas MakeCanvas(string name, int order)
    {
        var g = new GameObject(name);
        var c = g.AddComponent<Canvas>();
        c.sortingOrder = order;
        var scaler = g.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(720, 1280);
        scaler.matchWidthOrHeight = 0.5f;
        return c;
    }

    public static RectTransform Rect(GameObject g, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var r = g.GetComponent<RectTransform>() ?? g.AddComponent<RectTransform>();
        r.anchorMin = anchor;
        r.anchorMax = anchor;
        r.pivot = pivot;
        r.anchoredPosition = pos;
        r.sizeDelta = size;
        return r;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color color, float radius)
    {
        var g = new GameObject(name, parent);
        Rect(g, anchor, pivot, pos, size);
        var img = g.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string text, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var g = new GameObject(name, parent);
        Rect(g, anchor, pivot, pos, size);
        var t = g.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.fontStyle = FontStyle.Bold;
        t.raycastTarget = false;
        return t;
    }

    public static Hud Build(int alertTextPool)
    {
        var hud = new Hud();
        hud.canvas = MakeCanvas("HUD", 10);
        var root = hud.canvas.transform;
        var center = new Vector2(0.5f, 0.5f);

        // Joystick over the whole play area; it shows itself where the finger goes down.
        hud.joystick = FloatingJoystick.Create(root, 110f, 150f);
        hud.joystick.gameObject.SetActive(false);

        // Health bar: a rounded frame with the trailing fill behind the main fills.
        var bar = Panel("HealthBar", root, center, center, Vector2.Zero, new Vector2(120, 22), new Color(0.1f, 0.14f, 0.2f, 0.85f), 11);
        hud.healthBar = bar.gameObject;
        hud.fill3 = Fill("Trail", bar.transform, new Color(1f, 0.85f, 0.35f, 1f));
        hud.fill2 = Fill("Under", bar.transform, new Color(0.25f, 0.75f, 0.35f, 1f));
        hud.fill = Fill("Fill", bar.transform, new Color(0.4f, 0.9f, 0.45f, 1f));

        // Coin counter, top right.
        var money = Panel("Coins", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(170, 64), Paper, 32);
        hud.moneyObject = money.gameObject;
        var coin = Panel("CoinIcon", money.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(44, 44), new Color(1f, 0.78f, 0.24f, 1f), 22);
        hud.moneyText = Label("CoinText", money.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(100, 56), "0", 34, Ink, TextAnchor.MiddleRight);

        // Key counter, top left; shown once a key is carried.
        var key = Panel("Keys", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(150, 64), Paper, 32);
        hud.keyObject = key.gameObject;
        KeyIcon(key.transform, new Color(1f, 0.69f, 0.18f, 1f));
        hud.keyText = Label("KeyText", key.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(90, 56), "", 34, Ink, TextAnchor.MiddleRight);
        hud.keyObject.SetActive(false);

        hud.levelText = Label("LevelText", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(360, 60), StandardAssets.SA.GetLevelText(), 40, Color.white);
        hud.levelText.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.35f);
        hud.levelName = Label("LevelName", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(520, 48), "", 30, new Color(1f, 1f, 1f, 0.9f));
        hud.levelName.fontStyle = FontStyle.Normal;
        hud.levelName.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.3f);
        hud.startText = Label("TapToStart", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(600, 80), StandardAssets.Config.GameSettings.startCondition, 46, Color.white);
        hud.startText.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.4f);

        for (int i = 0; i < alertTextPool; i++)
        {
            var t = Label("Alert" + i, root, center, center, Vector2.Zero, new Vector2(80, 80), "!", 56, new Color(1f, 0.3f, 0.25f, 1f));
            t.gameObject.SetActive(false);
            hud.alertTexts.Add(t);
        }
        return hud;
    }

    /// <summary>A small key drawn from rounded shapes: a ring, a shaft and two teeth.</summary>
    static void KeyIcon(Transform parent, Color gold)
    {
        var left = new Vector2(0, 0.5f);
        var icon = Panel("KeyIcon", parent, left, left, new Vector2(14, 0), new Vector2(26, 26), gold, 13);
        Panel("Hole", icon.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), Paper, 5);
        Panel("Shaft", parent, left, left, new Vector2(36, 0), new Vector2(26, 8), gold, 3);
        Panel("Tooth1", parent, left, left, new Vector2(52, -7), new Vector2(6, 10), gold, 2);
        Panel("Tooth2", parent, left, left, new Vector2(44, -6), new Vector2(5, 8), gold, 2);
    }

    static Image Fill(string name, Transform parent, Color color)
    {
        var g = new GameObject(name, parent);
        var r = g.AddComponent<RectTransform>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = new Vector2(-6, -6);
        var img = g.AddComponent<Image>();
        img.color = color;
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 1f;
        img.cornerRadius = 8;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A text that stays over a point of the world (the elevator's level number).</summary>
    /// <summary>It is drawn only while its anchor is shown.</summary>
    public static Text WorldLabel(Transform anchor, int size, float width = 140, float height = 90)
    {
        if (labelCanvas == null || labelCanvas.isDestroyed) labelCanvas = MakeCanvas("WorldLabels", 5);
        var t = Label("Label:" + anchor.gameObject.name, labelCanvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height), "", size, Color.white);
        t.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.45f);
        var follow = t.gameObject.AddComponent<FollowWorldPoint>();
        follow.target = anchor;
        return t;
    }
}
