/*
 * Paints a one-pixel-wide texture from two colours and hands it to the RawImage on the same
 * object. Start calls Refresh, which picks the colours and then paints; later changes to the sky
 * or colour fields show only after another Refresh. The static reference points to the instance
 * refreshed last and is cleared when that one is destroyed.
 */
using Platform;

namespace StandardAssets;

/// <summary>The background: a vertical gradient painted into a tiny texture and stretched, with seven ready skies.</summary>
public sealed class UIGradient : Component
{
    public enum SkyColor { blue = 0, orange = 1, green = 2, purple = 3, red = 4, space = 5, beach = 6 }

    public static UIGradient? uiGradient;
    RawImage? img;
    Texture2D? backgroundTexture;
    public Color colorTop = Color.white, colorBottom = Color.white;
    int qualitySize = 20;
    public bool sky = true;
    public SkyColor skyColor;

    static UIGradient() => Engine.RegisterReset(() => uiGradient = null);

    /// <summary>The painted texture (for tests and the developer scene).</summary>
    public Texture2D? texture => backgroundTexture;

    protected override void Start() => Refresh();

    protected override void OnDestroy() { if (uiGradient == this) uiGradient = null; }

    /// <summary>
    /// SetSky has to come before Paint, which reads the two colours, and img has to be fetched
    /// before Paint assigns the texture to it.
    /// </summary>
    public void Refresh()
    {
        uiGradient = this;
        img = gameObject.GetComponent<RawImage>();
        SetSky();
        Paint();
    }

    static Color Hsv(float h, float s, float v) => Color.HSVToRGB(h, s, v);

    void SetSky()
    {
        // With sky off, colorTop and colorBottom keep the values set from outside; with it on, the
        // preset overwrites them.
        if (!sky) return;
        switch (skyColor)
        {
            case SkyColor.blue: colorTop = Hsv(210 / 360f, 0.875f, 1); colorBottom = Hsv(195 / 360f, 0.375f, 1); break;
            case SkyColor.orange: colorTop = Hsv(25 / 360f, 0.875f, 1); colorBottom = Hsv(50 / 360f, 0.375f, 1); break;
            case SkyColor.green: colorTop = Hsv(160 / 360f, 0.875f, 0.875f); colorBottom = Hsv(75 / 360f, 0.375f, 1); break;
            case SkyColor.purple: colorTop = Hsv(280 / 360f, 0.875f, 1); colorBottom = Hsv(320 / 360f, 0.375f, 1); break;
            case SkyColor.red: colorTop = Hsv(345 / 360f, 0.875f, 1); colorBottom = Hsv(15 / 360f, 0.375f, 1); break;
            case SkyColor.space: colorTop = Hsv(220 / 360f, 1, 0.25f); colorBottom = Hsv(205 / 360f, 1, 0.25f); break;
            case SkyColor.beach: colorTop = Hsv(320 / 360f, 0.75f, 1); colorBottom = Hsv(50 / 360f, 0.75f, 1); break;
        }
    }

    void Paint()
    {
        int n = qualitySize;
        bool thirds = Config.DesignSettings.backgroundColor == BackgroundColor.drittel;
        // With n = 20 the texture is 20 rows high, or 60 for drittel: rows 0 to 39 plain
        // colorBottom, rows 40 to 59 the blend.
        var t = new Texture2D(1, thirds ? 3 * n : n) { name = "Gradient", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Trilinear };
        if (thirds)
        {
            for (int i = 0; i < 2 * n; i++) t.SetPixel(0, i, colorBottom);
            // i / n stops at 19/20, so the last row is 95 percent colorTop.
            for (int i = 0; i < n; i++) t.SetPixel(0, 2 * n + i, Color.Lerp(colorBottom, colorTop, (float)i / n));
        }
        else for (int i = 0; i < n; i++) t.SetPixel(0, i, Color.Lerp(colorBottom, colorTop, (float)i / n));
        t.Apply();
        backgroundTexture = t;
        if (img != null) img.texture = t;
    }
}
