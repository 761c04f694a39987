using System.Numerics;

namespace Platform;

/// <summary>
/// A modal alert drawn in the game: a title, a message, a positive and a neutral button. It
/// covers the screen with a backdrop that takes every press, so nothing behind it can be
/// touched. Pressing a button runs its handler and closes the dialog; Esc or a click outside
/// the panel closes it too. Whenever it closes, by any means, the dismiss handler runs (after
/// the button's). Enter presses the positive button.
/// </summary>
public sealed class AlertDialog : Component
{
    public const int SortingOrder = 30000;

    /// <summary>The look of dialogs shown from now on.</summary>
    public static AlertDialogStyle style = new();

    /// <summary>Runs on every button press (the game's click sound).</summary>
    public static Action? buttonPressed;

    /// <summary>The dialog open now (the last one shown), or null.</summary>
    public static AlertDialog? current { get; private set; }

    static AlertDialog() => Engine.RegisterReset(static () => current = null);

    public string title = "";
    public string message = "";
    public string? positiveLabel, neutralLabel;
    Action? onPositive, onNeutral, onDismiss;
    bool closed;

    /// <summary>The positive and neutral buttons (null when the dialog has none).</summary>
    public RectTransform? positiveButton { get; private set; }
    public RectTransform? neutralButton { get; private set; }
    public RectTransform panel { get; private set; } = null!;

    public bool isOpen => !closed && !isDestroyed;

    public sealed class Builder
    {
        readonly string title, message;
        string? positive, neutral;
        Action? onPositive, onNeutral, onDismiss;

        public Builder(string title, string message) { this.title = title; this.message = message; }

        public Builder SetPositiveButton(string label, Action? onClick) { positive = label; onPositive = onClick; return this; }
        public Builder SetNeutralButton(string label, Action? onClick) { neutral = label; onNeutral = onClick; return this; }
        public Builder SetOnDismiss(Action? handler) { onDismiss = handler; return this; }

        /// <summary>Opens the dialog over everything and returns at once; the handlers run later.</summary>
        public AlertDialog Show()
        {
            var go = new GameObject("AlertDialog");
            var d = go.AddComponent<AlertDialog>();
            d.title = title; d.message = message;
            d.positiveLabel = positive; d.neutralLabel = neutral;
            d.onPositive = onPositive; d.onNeutral = onNeutral; d.onDismiss = onDismiss;
            d.Build(style);
            current = d;
            return d;
        }
    }

    protected internal override void Update()
    {
        if (closed || current != this) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace)) Dismiss();
        else if (positiveLabel != null && Input.GetKeyDown(Key.Enter)) Press(true);
    }

    protected internal override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Presses the positive (true) or neutral button.</summary>
    public void Press(bool positive)
    {
        if (closed) return;
        var handler = positive ? onPositive : onNeutral;
        Close();
        buttonPressed?.Invoke();
        handler?.Invoke();
        onDismiss?.Invoke();
    }

    /// <summary>Closes the dialog without a button (back key, a click outside).</summary>
    public void Dismiss()
    {
        if (closed) return;
        Close();
        onDismiss?.Invoke();
    }

    void Close()
    {
        closed = true;
        if (current == this) current = null;
        gameObject.SetActive(false);
        GameObject.Destroy(gameObject);
    }

    // ---- look ----
    void Build(AlertDialogStyle s)
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(720, 1280);
        scaler.matchWidthOrHeight = 0.5f;

        var backdrop = new GameObject("Backdrop", transform);
        RectTransform.Of(backdrop).Stretch();
        backdrop.AddComponent<Image>().color = s.backdrop;
        backdrop.AddComponent<DialogTouch>().onClick = Dismiss;

        const float pad = 44f, gap = 22f, margin = 24f;
        // A narrow screen gets a narrower panel instead of one cut off at both sides.
        float canvasWidth = Screen.width / Math.Max(0.01f, scaler.ComputeScaleFactor());
        float panelWidth = Math.Max(2 * pad + 120f, Math.Min(s.panelWidth, canvasWidth - 2 * margin));
        float inner = panelWidth - 2 * pad;
        var titleText = MakeText("Title", s.titleFont, s.titleSize, s.titleColor, title, FontStyle.Bold);
        var messageText = MakeText("Message", s.messageFont, s.messageSize, s.messageColor, message, FontStyle.Normal);
        float titleH = string.IsNullOrEmpty(title) ? 0 : titleText.Measure(s.titleSize, inner).Y;
        float messageH = string.IsNullOrEmpty(message) ? 0 : messageText.Measure(s.messageSize, inner).Y;
        bool anyButton = positiveLabel != null || neutralLabel != null;
        float height = pad + titleH + (titleH > 0 && messageH > 0 ? gap : 0) + messageH + (anyButton ? 2 * gap + s.buttonHeight : 0) + pad;

        var shadowGo = new GameObject("PanelShadow", transform);
        RectTransform.Of(shadowGo).Place(new Vector2(0.5f, 0.5f), new Vector2(panelWidth, height), new Vector2(0, -10), new Vector2(0.5f, 0.5f));
        var shadowImg = shadowGo.AddComponent<Image>();
        shadowImg.color = s.panelShadow; shadowImg.cornerRadius = s.panelRadius; shadowImg.raycastTarget = false;

        var panelGo = new GameObject("Panel", transform);
        panel = RectTransform.Of(panelGo);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(panelWidth, height), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var panelImg = panelGo.AddComponent<Image>();
        panelImg.color = s.panel; panelImg.cornerRadius = s.panelRadius;
        if (s.panelOutline.a > 0) panelGo.AddComponent<Outline>().effectColor = s.panelOutline;
        panelGo.AddComponent<DialogTouch>(); // a press on the panel is not a click outside

        float y = -pad;
        Place(titleText, panelGo.transform, y, inner, titleH);
        y -= titleH + (titleH > 0 && messageH > 0 ? gap : 0);
        Place(messageText, panelGo.transform, y, inner, messageH);

        if (!anyButton) return;
        float by = pad;
        bool both = positiveLabel != null && neutralLabel != null;
        float bw = both ? (inner - gap) * 0.5f : inner;
        if (neutralLabel != null)
            neutralButton = MakeButton("NeutralButton", panelGo.transform, neutralLabel, s.neutralFill, s.neutralShade, s.neutralText, s, -inner * 0.5f + bw * 0.5f, by, bw, () => Press(false));
        if (positiveLabel != null)
            positiveButton = MakeButton("PositiveButton", panelGo.transform, positiveLabel, s.positiveFill, s.positiveShade, s.positiveText, s, inner * 0.5f - bw * 0.5f, by, bw, () => Press(true));
    }

    static Text MakeText(string name, Font? font, float size, Color color, string text, FontStyle style)
    {
        var go = new GameObject(name);
        var t = go.AddComponent<Text>();
        t.font = font; t.fontSize = size; t.color = color; t.text = text; t.fontStyle = style;
        t.alignment = TextAnchor.UpperCenter;
        return t;
    }

    static void Place(Text t, Transform parent, float top, float width, float height)
    {
        t.transform.SetParent(parent, false);
        t.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(width, Math.Max(1f, height)), new Vector2(0, top), new Vector2(0.5f, 1f));
    }

    static RectTransform MakeButton(string name, Transform parent, string label, Color fill, Color lip, Color ink, AlertDialogStyle s, float x, float bottom, float width, Action click)
    {
        var shade = new GameObject(name + "Shade", parent);
        RectTransform.Of(shade).Place(new Vector2(0.5f, 0f), new Vector2(width, s.buttonHeight), new Vector2(x, bottom - 6), new Vector2(0.5f, 0f));
        var shadeImg = shade.AddComponent<Image>();
        shadeImg.color = lip; shadeImg.cornerRadius = s.buttonRadius; shadeImg.raycastTarget = false;

        var go = new GameObject(name, parent);
        var r = RectTransform.Of(go);
        r.Place(new Vector2(0.5f, 0f), new Vector2(width, s.buttonHeight), new Vector2(x, bottom), new Vector2(0.5f, 0f));
        var img = go.AddComponent<Image>();
        img.color = fill; img.cornerRadius = s.buttonRadius;
        go.AddComponent<DialogTouch>().onClick = click;

        var textGo = new GameObject("Label", go.transform);
        RectTransform.Of(textGo).Stretch(14f, 0f, 14f, 0f);
        var t = textGo.AddComponent<Text>();
        t.text = label; t.font = s.buttonFont; t.fontSize = s.buttonTextSize; t.color = ink;
        t.fontStyle = FontStyle.Bold; t.alignment = TextAnchor.MiddleCenter;
        // One line that shrinks to the button, never a label broken in two.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true; t.resizeTextMaxSize = s.buttonTextSize; t.resizeTextMinSize = 14f;
        if (ink == s.positiveText && s.positiveTextEdge.a > 0)
        {
            var edge = textGo.AddComponent<Outline>();
            edge.effectColor = s.positiveTextEdge;
            float d = MathF.Max(2f, s.buttonTextSize * 0.05f);
            edge.effectDistance = new Vector2(d, d);
        }
        return r;
    }

    /// <summary>Screen point (pixels, y up) at the centre of a part of the dialog (the autoplay bot presses there).</summary>
    public static Vector2 ScreenCentre(RectTransform r) => r.GetScreenRect().center;
}
