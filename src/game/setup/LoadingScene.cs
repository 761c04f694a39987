using System.Numerics;
using Platform;
using StandardAssets;
using SVersion = StandardAssets.Version;

namespace Game.Setup;

/// <summary>Scene 0: the start-up object, the loading screen in the interface kit's style with a look per design version and its bar, and the cover.</summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;
    static readonly Vector2 Mid = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static void Build()
    {
        new GameObject("Initialize").AddComponent<Initialize>();
        new GameObject("Resources").AddComponent<StandardAssets.Resources>();

        var canvas = GameUi.MakeCanvas("Loading", 0);
        var loadGo = new GameObject("LoadScript", canvas.transform);
        RectTransform.Of(loadGo).Stretch();
        var load = loadGo.AddComponent<LoadScript>();
        load.Amur = Look(loadGo.transform, SVersion.Amur);
        load.Koala = Look(loadGo.transform, SVersion.Koala);
        load.Cat = Look(loadGo.transform, SVersion.Cat);
        load.Viper = Look(loadGo.transform, SVersion.Viper);

        SceneCover.Build();
        GameUi.NoteLayer();
    }

    static GameObject Look(Transform parent, SVersion v)
    {
        var root = new GameObject(v.ToString(), parent);
        RectTransform.Of(root).Stretch();
        var t = root.transform;
        KitFactory.Background(t, VersionStyle.Sky(v));
        // Amur's sky is pale below its top third: the title sits on the menu's ribbon there,
        // and the small lines are a dark warm brown instead of white.
        Text title;
        if (v == SVersion.Amur)
        {
            var ribbon = KitFactory.Bar("TitleRibbon", t, Mid, new Vector2(0, 160), new Vector2(600, 170), VersionStyle.Main(v), 12f).transform;
            title = KitFactory.Label("Title", ribbon, Mid, new Vector2(0, 4), new Vector2(560, 150), "", 120, Color.white);
        }
        else title = KitFactory.Label("Title", t, Mid, new Vector2(0, 160), new Vector2(660, 190), "", 160, Color.white);
        title.gameObject.AddComponent<GameTitleText>();
        // Cat's beach sky ends in yellow: its small lines a deep plum there.
        var small = v switch
        {
            SVersion.Amur => new Color(0.38f, 0.16f, 0.04f, 1f),
            SVersion.Cat => new Color(0.42f, 0.1f, 0.3f, 1f),
            _ => Color.white,
        };

        const float w = 460, h = 44;
        // The see-through dark frame vanishes on Viper's night sky: a pale one there.
        Image frame;
        if (v == SVersion.Viper)
        {
            frame = KitFactory.Img("LoadBarFrame", t, new Vector2(0, 282), new Vector2(w, h), new Color(1, 1, 1, 0.16f), 0, false, Bottom);
            frame.gameObject.AddComponent<BarDesign>();
        }
        else frame = KitFactory.Plate("LoadBarFrame", t, Bottom, new Vector2(0, 282), new Vector2(w, h));
        var fillRt = KitFactory.Stretch("LoadBar", frame.transform, 6f);
        var fill = fillRt.gameObject.AddComponent<Image>();
        fill.color = Resources.GetColors(VersionStyle.Main(v))[2];
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        fillRt.gameObject.AddComponent<BarDesign>();
        fillRt.gameObject.AddComponent<LoadBar>();

        KitFactory.Label("LoadingText", t, Bottom, new Vector2(0, 210), new Vector2(400, 50), "Loading", 34, small with { a = 0.9f });
        var ver = KitFactory.Label("Version", t, Bottom, new Vector2(0, 40), new Vector2(400, 36), "", 24, small with { a = 0.75f });
        ver.gameObject.AddComponent<VersionsText>();
        root.SetActive(false);
        return root;
    }
}
