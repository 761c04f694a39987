using System.Numerics;
using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>Plain interface helpers of the game scene: layers, panels, labels and world labels.</summary>
public static class GameUi
{
    public static readonly Color Ink = new(0.13f, 0.19f, 0.26f, 1f);
    public static readonly Color Paper = new(1f, 1f, 1f, 0.92f);

    static Canvas? labelCanvas;

    static GameUi() => Engine.RegisterReset(static () => labelCanvas = null);

    /// <summary>
    /// A layer of the interface. Every layer scales through its <see cref="CanvasSetup"/>, so
    /// panels, the HUD and the menus keep one size on any screen; before there is a camera the
    /// screen's own aspect picks the match.
    /// </summary>
    public static Canvas MakeCanvas(string name, int order)
    {
        var g = new GameObject(name);
        var c = g.AddComponent<Canvas>();
        c.sortingOrder = order;
        var scaler = g.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(720, 1280);
        scaler.matchWidthOrHeight = CanvasSetup.MatchFor(Screen.width / (float)Math.Max(1, Screen.height));
        g.AddComponent<CanvasSetup>();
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

    /// <summary>The layer of the note shown when a page cannot be opened: over everything, the privacy dialog too.</summary>
    public static LinkNote NoteLayer() => LinkNote.Create(MakeCanvas("Notes", AlertDialog.SortingOrder + 1).transform);

    /// <summary>A text that stays over a point of the world (a hint's sign); it is drawn only while its anchor is shown.</summary>
    public static Text WorldLabel(Transform anchor, int size, float width = 140, float height = 90)
    {
        var t = Label("Label:" + anchor.gameObject.name, LabelCanvas(), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height), "", size, Color.white);
        t.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.45f);
        var follow = t.gameObject.AddComponent<FollowWorldPoint>();
        follow.target = anchor;
        return t;
    }

    // Over the game layer's health bar, under the level and menu layers.
    static Transform LabelCanvas()
    {
        if (labelCanvas == null || labelCanvas.isDestroyed) labelCanvas = MakeCanvas("WorldLabels", 11);
        return labelCanvas.transform;
    }

    /// <summary>A hint's words over a point of the world: the kit's font with its dark edge, large enough to read on any floor.</summary>
    public static Text HintLabel(Transform anchor, float width, float height)
    {
        var t = KitFactory.Label("Hint:" + anchor.gameObject.name, LabelCanvas(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height), "", 40, Color.white);
        t.resizeTextMinSize = 26;
        t.GetComponent<TextScript>()!.keepCase = true; // the designer's words as written
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        var edge = KitFactory.Edge(t);
        edge.effectDistance = new Vector2(3f, 3f);
        t.gameObject.AddComponent<FollowWorldPoint>().target = anchor;
        return t;
    }

    /// <summary>
    /// A text painted on an object's face (the elevator's floor number): dark, without shadow,
    /// and <paramref name="worldHeight"/> metres tall wherever the camera is.
    /// </summary>
    public static Text SignLabel(Transform anchor, int size, float worldHeight)
    {
        var t = WorldLabel(anchor, size);
        t.color = Ink;
        t.GetComponent<Shadow>()!.enabled = false;
        t.GetComponent<FollowWorldPoint>()!.worldHeight = worldHeight;
        return t;
    }
}
