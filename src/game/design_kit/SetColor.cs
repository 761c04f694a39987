using Platform;

namespace StandardAssets;

/// <summary>Colours a group of images by their layer from one palette colour.</summary>
public sealed class SetColor : Component
{
    public UIColors color;
    public Graphic?[]? background, back, front, icon, gloss;
    public Color[]? colors;

    protected override void Awake() => SetColors();

    public void SetColors() => SetColors(color);

    /// <summary>Colours with <paramref name="c"/>; the component's own colour stays as it is.</summary>
    public void SetColors(UIColors c)
    {
        colors = Resources.GetColors(c);
        Paint(background, colors[0]);
        Paint(back, colors[1]);
        Paint(front, colors[2]);
        Paint(icon, colors[3]);
        Paint(gloss, colors[4]);
    }

    static void Paint(Graphic?[]? images, Color c)
    {
        if (images == null) return;
        for (int i = 0; i < images.Length; i++)
            if (images[i] != null) images[i]!.color = c;
    }
}
