using System.Numerics;
using Platform;
using StandardAssets;
using SVersion = StandardAssets.Version;

namespace Game.Setup;

/// <summary>The win and lose panels of each design version, in the interface kit's style, built into the game scene's flow.</summary>
public static class EndPanels
{
    static readonly Vector2 Mid = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static void Build(GameScript flow)
    {
        var canvas = GameUi.MakeCanvas("EndPanels", 50);
        Fill(flow.Amur, canvas.transform, SVersion.Amur);
        Fill(flow.Koala, canvas.transform, SVersion.Koala);
        Fill(flow.Cat, canvas.transform, SVersion.Cat);
        Fill(flow.Viper, canvas.transform, SVersion.Viper);
    }

    static void Fill(GameScript.Version record, Transform parent, SVersion v)
    {
        var root = new GameObject(v.ToString(), parent);
        RectTransform.Of(root).Stretch();
        record.version = root;
        record.winPanel = Panel("WinPanel", root.transform, v, true);
        record.losePanel = Panel("LosePanel", root.transform, v, false);
        root.SetActive(false);
    }

    static readonly VectorShape tick = new VectorShape { name = "tick" }
        .Line(new(0.2f, 0.5f), new(0.42f, 0.28f), 0.13f, true).Line(new(0.42f, 0.28f), new(0.8f, 0.7f), 0.13f, true);

    static GameObject Panel(string name, Transform parent, SVersion v, bool win)
    {
        var panel = new GameObject(name, parent);
        RectTransform.Of(panel).Stretch();
        // The backdrop takes every tap, so nothing behind the panel starts play again.
        KitFactory.Backdrop(panel.transform);

        var sheet = KitFactory.Stretch("Sheet", panel.transform).gameObject;
        sheet.AddComponent<AnimationPopup>();
        var t = sheet.transform;
        // The level this scene plays: read now, before a win moves the number on.
        KitFactory.Label("Level", t, Mid, new Vector2(0, 360), new Vector2(560, 120), SA.GetLevelText(), 100, Color.white);
        var endBar = KitFactory.EndBar(t, Mid, new Vector2(0, 220), win ? EndOutcome.Win : EndOutcome.Lose);

        // A badge: a tick for a win, a cross for a loss.
        var colour = win ? Config.GameSettings.EndPanel.levelEndBarColorWin : Config.GameSettings.EndPanel.levelEndBarColorLose;
        // White does not read on a light face (the lose colour, grey): the words and the mark on it go dark.
        bool lightFace = KitFactory.IsLight(Resources.GetColors(colour)[2]);
        if (lightFace && endBar.endBarText is { } words)
            for (int i = 0; i < words.Length - 1; i++) Ink(words[i]); // the last stands on the world, not on the face
        float badgeRadius = v == SVersion.Cat || v == SVersion.Viper ? 36f : 110f;
        var badge = KitFactory.Bar("Badge", t, Mid, new Vector2(0, -10), new Vector2(220, 220), colour, 14f, badgeRadius);
        if (win)
        {
            var rt = KitFactory.Node("Tick", badge.transform, Mid, new Vector2(0, 4), new Vector2(150, 150));
            var vg = rt.gameObject.AddComponent<VectorGraphic>();
            vg.shape = tick; vg.color = lightFace ? GameUi.Ink : Color.white; vg.raycastTarget = false;
        }
        else KitFactory.Icon("Cross", badge.transform, new Vector2(0, 4), 140, UIIcon.x, lightFace ? GameUi.Ink : Color.white);

        var button = KitFactory.Button(t, Bottom, new Vector2(0, 260), new KitFactory.ButtonSpec
        {
            name = "ContinueButton", size = UIButtonSize.Large, color = win ? VersionStyle.Main(v) : UIColors.orange,
            vfx = VersionStyle.MainEffect(v), text = win ? "Continue" : "Try again", iconOn = !win, icon = UIIcon.Restart,
        });
        button.gameObject.AddComponent<ContinueButton>();
        panel.SetActive(false);
        return panel;
    }

    static void Ink(Text? t)
    {
        if (t == null) return;
        t.color = GameUi.Ink;
        if (t.GetComponent<Outline>() is { } edge) edge.enabled = false;
    }
}
