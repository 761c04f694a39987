/*
 * Builds a sample interface panel in code and keeps parts of it moving. Build creates the node
 * tree under one canvas and stores the widgets that change later in the UiDemo it returns. Clicks
 * reach DemoButton, whose onClick closures raise the shared tap count and rewrite the label, while
 * DemoAnimator reads the same UiDemo every frame to drive the two fills. The static helpers each
 * hang a new node or effect on the parent they are given, so creation order decides what lies on
 * top. The header gradient and the star are computed pixel by pixel during Build.
 */
using System.Numerics;
using Platform;

namespace Desktop.Ui;

/// <summary>
/// A small interface panel for developer scenes: a top bar with a coin pill, the level label,
/// a progress fill and a round button; a panel with a generated header, stage points, a radial
/// timer, a sprite icon and two layered rounded buttons; and the floating joystick. Built from
/// platform widgets only, so it also shows what the design kit can use.
/// </summary>
public sealed class UiDemo
{
    /// <summary>
    /// Build fills these references. An instance made directly with new leaves them null, and a
    /// DemoAnimator given it would fail on its first Update.
    /// </summary>
    public Canvas canvas = null!;
    public FloatingJoystick joystick = null!;
    public Platform.Text tapsLabel = null!;
    public Platform.Image progressFill = null!;
    public Platform.Image timerRing = null!;
    /// <summary>
    /// Both panel buttons raise this one count, through closures over the same UiDemo.
    /// </summary>
    public int taps;

    /// <summary>
    /// Takes hue in degrees and saturation and value in percent, and scales them to 0..1: Hsv(30,
    /// 87, 75) passes about 0.083, 0.87 and 0.75. Alpha stays in 0..1 and is set afterwards, as the
    /// conversion takes only three values.
    /// </summary>
    static Color Hsv(float h, float s, float v, float a = 1f) { var c = Color.HSVToRGB(h / 360f, s / 100f, v / 100f); c.a = a; return c; }

    /// <summary>Builds the panel under a new overlay canvas (sorting order 10) in the active scene.</summary>
    public static UiDemo Build()
    {
        var d = new UiDemo();
        var root = new GameObject("UiDemo");
        d.canvas = root.AddComponent<Canvas>();
        d.canvas.sortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        // The sizes and offsets below are chosen against this 720 × 1280 reference; a match of 0.5
        // weighs width and height equally.
        scaler.referenceResolution = new Vector2(720, 1280);
        scaler.matchWidthOrHeight = 0.5f;

        // The stick first, so everything else sits on top of its play area.
        d.joystick = FloatingJoystick.Create(root.transform, radius: 100f, topInset: 170f);

        // ---- top bar
        var bar = Node("TopBar", root.transform);
        // Anchored to both top corners, the bar follows the canvas width, so a sizeDelta X of 0
        // means no extra width. Its height of 170 equals the topInset given to the joystick.
        bar.anchorMin = new Vector2(0, 1); bar.anchorMax = new Vector2(1, 1); bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, 170);

        // A radius of 32 is half the height of 64, which rounds the ends into a pill. The circles
        // below use the same rule, such as 26 for the 52-unit coin.
        var coins = Layered(bar.transform, "Coins", new Vector2(0, 0.5f), new Vector2(190, 64), new Vector2(24, 0), 32f,
                            Color.white, Hsv(30, 87, 75), Hsv(35, 80, 100), new Vector2(0, 0.5f));
        var coinIcon = Img(coins.transform, "CoinIcon", new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(6, 0), Hsv(46, 25, 100), 26f, new Vector2(0, 0.5f));
        Img(coinIcon.transform, "CoinInner", new Vector2(0.5f, 0.5f), new Vector2(36, 36), Vector2.Zero, Hsv(38, 100, 100), 18f);
        var coinText = Label(coins.transform, "CoinText", "1250", FontSlot.HeavyRounded, 34, TextAnchor.MiddleCenter);
        coinText.rectTransform.Stretch(left: 56, right: 10);
        AddShadow(coinText.gameObject);

        var level = Label(bar.transform, "LevelText", "LEVEL 12", FontSlot.HeavyDisplay, 46, TextAnchor.MiddleCenter);
        level.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(320, 60), new Vector2(0, -38), new Vector2(0.5f, 1));
        AddShadow(level.gameObject);

        var track = Img(bar.transform, "ProgressTrack", new Vector2(0.5f, 1), new Vector2(300, 26), new Vector2(0, -108), new Color(0, 0, 0, 0.35f), 13f, new Vector2(0.5f, 1));
        // 292 × 18 centred in a 300 × 26 track leaves a 4-unit rim on all sides.
        d.progressFill = Img(track.transform, "ProgressFill", new Vector2(0.5f, 0.5f), new Vector2(292, 18), Vector2.Zero, Hsv(130, 80, 95), 9f);
        d.progressFill.type = Platform.Image.Type.Filled;
        d.progressFill.fillMethod = Platform.Image.FillMethod.Horizontal;
        // Only a starting value: DemoAnimator overwrites it, and the timer's 0.7, from its first
        // Update.
        d.progressFill.fillAmount = 0.65f;
        d.progressFill.raycastTarget = false;

        var pause = Layered(bar.transform, "PauseButton", new Vector2(1, 0.5f), new Vector2(84, 84), new Vector2(-24, 0), 42f,
                            Color.white, Hsv(207, 87, 75), Hsv(203, 80, 95), new Vector2(1, 0.5f));
        // No onClick is set, so this button shows press feedback and a click does nothing more.
        pause.AddComponent<DemoButton>();
        var bars = Node("PauseIcon", pause.transform);
        bars.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 34), Vector2.Zero);
        // With the icon bars and the inner faces out of ray casting, the Background that carries
        // DemoButton is the image the pointer meets.
        Img(bars.transform, "L", new Vector2(0, 0.5f), new Vector2(10, 34), Vector2.Zero, Color.white, 4f, new Vector2(0, 0.5f)).raycastTarget = false;
        Img(bars.transform, "R", new Vector2(1, 0.5f), new Vector2(10, 34), Vector2.Zero, Color.white, 4f, new Vector2(1, 0.5f)).raycastTarget = false;

        // ---- panel
        var panel = Img(root.transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(560, 680), new Vector2(0, 40), Color.white, 44f);
        AddShadow(panel.gameObject, new Vector2(0, -8), new Color(0, 0, 0, 0.25f));
        var inner = Img(panel.transform, "Inner", new Vector2(0.5f, 0.5f), new Vector2(536, 656), Vector2.Zero, Hsv(219, 12, 97), 34f);
        inner.raycastTarget = false;

        // A generated gradient as a sprite, so the ribbon can have rounded corners.
        var header = Img(inner.transform, "Header", new Vector2(0.5f, 1), new Vector2(512, 120), new Vector2(0, -12), Color.white, 26f, new Vector2(0.5f, 1));
        // The image colour is white so that the tint leaves the gradient's own colours unchanged.
        header.sprite = Sprite.Create(Gradient(Hsv(210, 87.5f, 100), Hsv(195, 37.5f, 100)));
        header.raycastTarget = false;
        var title = Label(header.transform, "Title", "NICE RUN!", FontSlot.HeavyDisplay, 56, TextAnchor.MiddleCenter);
        title.rectTransform.Stretch();
        AddShadow(title.gameObject, new Vector2(1.5f, -3f), new Color(0, 0.1f, 0.4f, 0.45f));

        var body = Label(inner.transform, "Body", "Collect every key to open the elevator, and keep out of the guards' sight.", FontSlot.Sans, 26, TextAnchor.UpperCenter);
        body.color = Hsv(220, 40, 35);
        body.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(460, 80), new Vector2(0, -150), new Vector2(0.5f, 1));

        // Stage points: three on, two off.
        var row = Node("Stages", inner.transform);
        // Five steps of 56 make 280 units. Each 40-unit point starts 8 into its step, so the first
        // covers 8 to 48 and the last 232 to 272, leaving 8 free at both ends.
        row.Place(new Vector2(0.5f, 1), new Vector2(5 * 56, 44), new Vector2(0, -262), new Vector2(0.5f, 1));
        for (int i = 0; i < 5; i++)
        {
            bool on = i < 3;
            var p = Img(row.transform, "Stage" + i, new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(8 + i * 56, 0), Color.white, 20f, new Vector2(0, 0.5f));
            Img(p.transform, "Dot", new Vector2(0.5f, 0.5f), new Vector2(28, 28), Vector2.Zero, on ? Hsv(38, 100, 100) : Hsv(219, 12, 75), 14f).raycastTarget = false;
            p.raycastTarget = false;
        }

        // Radial timer around a star sprite.
        var ringBack = Img(inner.transform, "TimerBack", new Vector2(0, 1), new Vector2(96, 96), new Vector2(48, -322), Hsv(219, 12, 85), 48f, new Vector2(0, 1));
        ringBack.raycastTarget = false;
        d.timerRing = Img(ringBack.transform, "TimerRing", new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero, Hsv(345, 87, 95), 48f);
        d.timerRing.type = Platform.Image.Type.Filled;
        d.timerRing.fillMethod = Platform.Image.FillMethod.Radial360;
        d.timerRing.fillOrigin = (int)Platform.Image.Origin360.Top;
        d.timerRing.fillAmount = 0.7f;
        d.timerRing.raycastTarget = false;
        // The ring is really a filled disc; this smaller disc hides its middle and leaves a band
        // (96 - 72) / 2 = 12 wide. It has to be created after the ring to cover it.
        var hole = Img(ringBack.transform, "TimerHole", new Vector2(0.5f, 0.5f), new Vector2(72, 72), Vector2.Zero, Color.white, 36f);
        hole.raycastTarget = false;
        var star = Img(hole.transform, "Star", new Vector2(0.5f, 0.5f), new Vector2(48, 48), Vector2.Zero, Hsv(38, 100, 100), 0f);
        star.sprite = Sprite.Create(StarTexture(64));
        star.raycastTarget = false;
        AddShadow(star.gameObject, new Vector2(1, -2), new Color(0.4f, 0.2f, 0, 0.35f));

        d.tapsLabel = Label(inner.transform, "Taps", "TAP A BUTTON", FontSlot.Rounded, 28, TextAnchor.MiddleLeft);
        d.tapsLabel.color = Hsv(220, 40, 35);
        d.tapsLabel.fontStyle = FontStyle.Bold;
        // Same top offset and height as the timer, so the middle-aligned text lines up with the
        // ring's centre.
        d.tapsLabel.rectTransform.Place(new Vector2(0, 1), new Vector2(330, 96), new Vector2(170, -322), new Vector2(0, 1));

        var go = Layered(inner.transform, "ContinueButton", new Vector2(0.5f, 0), new Vector2(320, 92), new Vector2(0, 128), 37.5f,
                         Color.white, Hsv(153, 100, 72), Hsv(130, 80, 95), new Vector2(0.5f, 0));
        ButtonLabel(go.transform, "CONTINUE");
        // Stacked from the bottom edge: this button covers 24 to 116, and Continue starts at 128,
        // a gap of 12. Changing the height here means moving the other button too.
        var retry = Layered(inner.transform, "RetryButton", new Vector2(0.5f, 0), new Vector2(320, 92), new Vector2(0, 24), 37.5f,
                            Color.white, Hsv(207, 87, 75), Hsv(203, 80, 95), new Vector2(0.5f, 0));
        ButtonLabel(retry.transform, "RETRY");
        foreach (var b in new[] { go, retry })
        {
            var btn = b.AddComponent<DemoButton>();
            btn.onClick = () => { d.taps++; d.tapsLabel.text = $"TAPS: {d.taps}"; };
        }

        // Attached once all the fields are set, because the animator uses progressFill and
        // timerRing without checking them.
        root.AddComponent<DemoAnimator>().demo = d;
        return d;
    }

    // ---------------------------------------------------------------- builders
    static RectTransform Node(string name, Transform parent) => new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// Without a pivot the image is placed by its centre. Callers that anchor to an edge pass the
    /// same value as pivot, so the position counts from that edge.
    /// </summary>
    static Platform.Image Img(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, Color color, float radius, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, size, pos, pivot ?? new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<Platform.Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>A kit-style layered element: outline, back, and a front face raised at the top; returns the scaling node.</summary>
    static GameObject Layered(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, float radius,
                              Color outline, Color back, Color front, Vector2 pivot)
    {
        // The holder takes the caller's anchor and pivot, and the background sits centred inside
        // it. Scaling the background therefore shrinks it around its middle, even for the pause
        // button, whose holder pivots on its right edge.
        var holder = new GameObject(name, parent);
        holder.AddComponent<RectTransform>().Place(anchor, size, pos, pivot);
        var bg = Img(holder.transform, "Background", new Vector2(0.5f, 0.5f), size, Vector2.Zero, outline, radius);
        AddShadow(bg.gameObject, new Vector2(0, -5), new Color(0, 0, 0, 0.22f));
        var inset = 7f;
        var bk = Img(bg.transform, "Back", new Vector2(0.5f, 0.5f), size - new Vector2(inset * 2, inset * 2), Vector2.Zero, back, MathF.Max(0, radius - inset * 0.8f));
        bk.raycastTarget = false;
        // The front is 8 narrower and 12 shorter than the back and hangs 4 below its top, so the
        // back shows 4 at the top and sides and 8 at the bottom, which reads as thickness. Corner
        // radii shrink with each layer and stop at 0.
        var fr = Img(bk.transform, "Front", new Vector2(0.5f, 1), size - new Vector2(inset * 2 + 8, inset * 2 + 12), new Vector2(0, -4), front,
                     MathF.Max(0, radius - inset * 1.3f), new Vector2(0.5f, 1));
        fr.raycastTarget = false;
        // Only wide elements get the highlight: the 320-unit buttons do, the 190-unit coin pill
        // does not.
        if (size.X > 200f)
        {
            var gloss = Img(fr.transform, "Gloss", new Vector2(0, 1), new Vector2(size.X * 0.3f, 8), new Vector2(radius * 0.6f, -5), new Color(1, 1, 1, 0.5f), 4f, new Vector2(0, 1));
            gloss.raycastTarget = false;
        }
        // Callers hang their content and DemoButton on this node, not on the holder, so everything
        // scales together.
        return bg.gameObject;
    }

    /// <summary>
    /// Leaves the rectangle unplaced: the caller must call Place or Stretch on it. Text starts
    /// white and callers recolour it.
    /// </summary>
    static Platform.Text Label(Transform parent, string name, string text, FontSlot slot, float size, TextAnchor align)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var t = go.AddComponent<Platform.Text>();
        t.text = text; t.font = Font.Get(slot); t.fontSize = size; t.alignment = align; t.color = Color.white;
        return t;
    }

    static void ButtonLabel(Transform button, string text)
    {
        // Works only on a transform returned by Layered; the path repeats the child names given
        // there, so rename them together.
        var face = button.Find("Back/Front")!;
        var t = Label(face, "Label", text, FontSlot.HeavyDisplay, 34, TextAnchor.MiddleCenter);
        t.rectTransform.Stretch(left: 16, right: 16);
        // With best fit on, the layout picks the largest whole size from 16 to 36 that fits and
        // ignores the 34 passed above.
        t.resizeTextForBestFit = true; t.resizeTextMinSize = 16; t.resizeTextMaxSize = 36;
        AddShadow(t.gameObject);
    }

    /// <summary>
    /// The defaults are nullable because a Vector2 or Color value cannot be a constant default
    /// argument.
    /// </summary>
    static void AddShadow(GameObject go, Vector2? offset = null, Color? color = null)
    {
        var s = go.AddComponent<Shadow>();
        s.effectDistance = offset ?? new Vector2(1.5f, -3f);
        s.effectColor = color ?? new Color(0, 0, 0.2f, 0.35f);
    }

    /// <summary>A vertical two-colour gradient, 1 × 20 pixels.</summary>
    static Platform.Texture2D Gradient(Color top, Color bottom)
    {
        var t = new Platform.Texture2D(1, 20) { name = "HeaderGradient", filterMode = FilterMode.Bilinear };
        // Dividing by 19, not 20, makes the end rows exact: row 0 is the bottom colour and row 19
        // the top one.
        for (int y = 0; y < 20; y++) t.SetPixel(0, y, Color.Lerp(bottom, top, y / 19f));
        t.Apply();
        return t;
    }

    /// <summary>A white five-pointed star with soft edges, drawn into a square texture.</summary>
    static Platform.Texture2D StarTexture(int size)
    {
        var t = new Platform.Texture2D(size, size) { name = "Star" };
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at 90 degrees and steps by 36, alternating tips and notches. At size 64 the
            // radii are 30.72 and 12.8, so the first tip is at (32, 62.72), just inside the
            // texture.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float rad = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            pts[i] = new Vector2(size / 2f + MathF.Cos(a) * rad, size / 2f + MathF.Sin(a) * rad);
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Coverage by 4x4 supersampling of an even-odd point-in-polygon test.
                int hits = 0;
                // Samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel on both axes; 8 hits
                // of 16 give an alpha of 0.5.
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Inside(pts, new Vector2(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f))) hits++;
                // Colour stays white even at alpha 0, so filtering brings no dark fringe to the
                // edge and the image colour can tint the star.
                t.SetPixel(x, y, new Color(1, 1, 1, hits / 16f));
            }
        t.Apply();
        return t;

        static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
        {
            bool inside = false;
            // j trails i and starts at the last point, which closes the outline. An edge counts
            // only if its ends lie on different sides of p.Y, so horizontal edges are skipped
            // before the division could meet a zero. Each crossing to the right of p flips the
            // result.
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
                if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                    p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X) inside = !inside;
            return inside;
        }
    }
}

/// <summary>Press feedback for the demo's buttons: shrinks while held, springs back, runs its action on click.</summary>
public sealed class DemoButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Action? onClick;
    public float pressedScale = 0.9f;
    /// <summary>
    /// The scale to move towards: the pointer handlers only set it, and LateUpdate does the moving.
    /// </summary>
    float target = 1f;

    public void OnPointerDown(PointerEventData e) => target = pressedScale;
    public void OnPointerUp(PointerEventData e) => target = 1f;
    public void OnPointerClick(PointerEventData e) => onClick?.Invoke();

    protected override void LateUpdate()
    {
        float s = transform.localScale.X;
        // The exact comparison works because the step below lands on target itself. Any other
        // scale written to this transform is pulled back to target too.
        if (s == target) return;
        // 3 units of scale per second, so a press from 1 to 0.9 takes about 0.033 s. Unscaled time
        // keeps the feedback running when game time is slowed or stopped.
        float step = 3f * Time.unscaledDeltaTime;
        s = MathF.Abs(target - s) <= step ? target : s + MathF.Sign(target - s) * step;
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Keeps the demo's fills moving so the screenshots show them changing.</summary>
public sealed class DemoAnimator : Component
{
    public UiDemo? demo;

    protected override void Update()
    {
        // The component exists for a moment before Build assigns demo.
        if (demo == null) return;
        float t = Time.unscaledTime;
        // Swings between 0.05 and 0.95, one full cycle in about 7.9 s (2π / 0.8).
        demo.progressFill.fillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.8f);
        // Drains from full to empty in 10 s and then jumps back to full: at t = 13 the remainder
        // is 0.3 and the fill 0.7.
        demo.timerRing.fillAmount = 1f - (t * 0.1f % 1f);
    }
}
