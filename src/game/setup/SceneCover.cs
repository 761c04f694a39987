using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>The full-screen cover every scene carries, above everything else.</summary>
public static class SceneCover
{
    public static readonly Color CoverColor = new(0.07f, 0.09f, 0.13f, 1f);

    public static Fade Build()
    {
        var canvas = GameUi.MakeCanvas("SceneCover", 1000);
        var g = new GameObject("Fade", canvas.transform);
        RectTransform.Of(g).Stretch();
        var img = g.AddComponent<Image>();
        img.color = CoverColor;
        img.raycastTarget = true; // a scene starts covered: nothing under it takes a tap until it clears
        return g.AddComponent<Fade>();
    }
}
