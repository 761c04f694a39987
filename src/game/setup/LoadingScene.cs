using System.Numerics;
using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>Scene 0: the start-up object, the loading screen with a look per design version and its bar, and the cover.</summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build()
    {
        new GameObject("Initialize").AddComponent<Initialize>();

        var canvas = GameUi.MakeCanvas("Loading", 0);
        var loadGo = new GameObject("LoadScript", canvas.transform);
        RectTransform.Of(loadGo).Stretch();
        var load = loadGo.AddComponent<LoadScript>();
        load.Amur = Look(loadGo.transform, StandardAssets.Version.Amur);
        load.Koala = Look(loadGo.transform, StandardAssets.Version.Koala);
        load.Cat = Look(loadGo.transform, StandardAssets.Version.Cat);
        load.Viper = Look(loadGo.transform, StandardAssets.Version.Viper);

        SceneCover.Build();
    }

    static GameObject Look(Transform parent, StandardAssets.Version v)
    {
        var look = FrameLook.For(v);
        var root = new GameObject(v.ToString(), parent);
        RectTransform.Of(root).Stretch();
        var bg = root.AddComponent<Image>();
        bg.color = look.background;
        bg.raycastTarget = false;

        // A soft band of lighter sky across the middle, so the screen is not one flat colour.
        var band = GameUi.Panel("Band", root.transform, Center, Center, new Vector2(0, 120), new Vector2(1400, 520), look.accent.WithAlpha(0.08f), 0);
        band.transform.localRotation = MathX.Euler(0, 0, -8f);

        var title = GameUi.Label("Title", root.transform, Center, Center, new Vector2(0, 160), new Vector2(640, 180), Config.Settings.gameTitle, 150, look.accent);
        title.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.3f);
        title.gameObject.GetComponent<Shadow>()!.effectDistance = new Vector2(0, -6);

        const float w = 460, h = 44;
        var frame = GameUi.Panel("LoadBarFrame", root.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(w, h), look.barBack, look.Radius(h));
        var fillGo = new GameObject("LoadBar", frame.transform);
        RectTransform.Of(fillGo).Stretch(6, 6, 6, 6);
        var fill = fillGo.AddComponent<Image>();
        fill.color = look.accent;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.cornerRadius = look.Radius(h - 12);
        fill.raycastTarget = false;
        fillGo.AddComponent<LoadBar>();

        GameUi.Label("LoadingText", root.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(400, 50), "LOADING", 30, look.accent.WithAlpha(0.85f));
        root.SetActive(false);
        return root;
    }
}
