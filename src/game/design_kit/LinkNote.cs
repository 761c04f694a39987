using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>
/// A short note at the foot of the screen when a page could not be opened (no browser), with the
/// page's address, so the player still learns where it is. It goes after a few seconds.
/// </summary>
public sealed class LinkNote : Component
{
    public static LinkNote? scr;
    public const float ShowSeconds = 6f;

    public GameObject? plate;
    public Text? text;
    float left;

    static LinkNote() => Engine.RegisterReset(static () => scr = null);

    /// <summary>The note on its own layer under <paramref name="canvas"/>, over every other layer and dialog.</summary>
    public static LinkNote Create(Transform canvas)
    {
        var note = canvas.gameObject.AddComponent<LinkNote>();
        var plate = KitFactory.Img("LinkNote", canvas, new Vector2(0, 170), new Vector2(640, 124), new Color(0.07f, 0.09f, 0.13f, 0.92f), 18f, false, new Vector2(0.5f, 0f));
        var rt = KitFactory.Stretch("Text", plate.transform, 14f);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 32;
        t.fontStyle = FontStyle.Bold;
        t.color = Color.white;
        t.alignment = TextAnchor.MiddleCenter;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 14;
        t.resizeTextMaxSize = 32;
        t.raycastTarget = false;
        note.plate = plate.gameObject;
        note.text = t;
        plate.gameObject.SetActive(false);
        return note;
    }

    /// <summary>Shows the note for <paramref name="url"/>; false when no note lives in this scene.</summary>
    public static bool Show(string url)
    {
        var n = scr;
        if (n == null || n.isDestroyed || n.plate == null || n.text == null) return false;
        n.text.text = "The page could not be opened here." + "\n" + url;
        n.plate.SetActive(true);
        n.left = ShowSeconds;
        return true;
    }

    public bool shown => plate != null && plate.activeSelf;

    protected override void Awake() => scr = this;

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0f) plate?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (scr == this) scr = null;
    }
}
