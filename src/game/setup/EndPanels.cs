using System.Numerics;
using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>The win and lose panels of each design version, built into the game scene's flow.</summary>
public static class EndPanels
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build(GameScript flow)
    {
        var canvas = GameUi.MakeCanvas("EndPanels", 50);
        // The level about to be played: the scene is rebuilt for every level, so this is the one the panel ends.
        string level = SA.GetLevelText();
        Fill(flow.Amur, canvas.transform, StandardAssets.Version.Amur, level);
        Fill(flow.Koala, canvas.transform, StandardAssets.Version.Koala, level);
        Fill(flow.Cat, canvas.transform, StandardAssets.Version.Cat, level);
        Fill(flow.Viper, canvas.transform, StandardAssets.Version.Viper, level);
    }

    static void Fill(GameScript.Version record, Transform parent, StandardAssets.Version v, string level)
    {
        var root = new GameObject(v.ToString(), parent);
        RectTransform.Of(root).Stretch();
        var look = FrameLook.For(v);
        record.version = root;
        record.winPanel = Panel("WinPanel", root.transform, look, level, true);
        record.losePanel = Panel("LosePanel", root.transform, look, level, false);
    }

    static GameObject Panel(string name, Transform parent, FrameLook look, string level, bool win)
    {
        var p = Config.GameSettings.EndPanel.levelName;
        var panel = new GameObject(name, parent);
        RectTransform.Of(panel).Stretch();
        // The backdrop takes every tap, so nothing behind the panel starts play again.
        var backdrop = panel.AddComponent<Image>();
        backdrop.color = new Color(0f, 0f, 0f, 0.45f);

        var card = GameUi.Panel("Card", panel.transform, Center, Center, new Vector2(0, 40), new Vector2(580, 560), look.card, 40 * look.roundness * 2);
        card.raycastTarget = true;
        GameUi.Label("Level", card.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(520, 90), level, 72, look.ink);

        var barColor = win ? look.win : look.lose;
        var bar = GameUi.Panel("EndBar", card.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(500, 84), barColor, look.Radius(84));
        string barText = p + " " + (win ? Config.GameSettings.EndPanel.endBarTextWin : Config.GameSettings.EndPanel.endBarTextLose);
        GameUi.Label("EndBarText", bar.transform, Center, Center, Vector2.Zero, new Vector2(480, 80), barText, 40, Color.white)
            .gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.25f);

        Badge(card.transform, look, win);

        var button = GameUi.Panel("ContinueButton", card.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(380, 104), look.button, look.Radius(104));
        button.raycastTarget = true;
        GameUi.Label("Text", button.transform, Center, Center, new Vector2(0, 3), new Vector2(360, 90), win ? "CONTINUE" : "TRY AGAIN", 44, look.buttonInk);
        button.gameObject.AddComponent<ContinueButton>();

        panel.SetActive(false);
        return panel;
    }

    /// <summary>A tick in a circle for a win, a cross for a loss, made of rounded bars.</summary>
    static void Badge(Transform card, FrameLook look, bool win)
    {
        var color = win ? look.win : look.lose;
        var ring = GameUi.Panel("Badge", card, Center, Center, new Vector2(0, -52), new Vector2(140, 140), color, 140 * Math.Min(0.5f, look.roundness * 2f));
        if (win)
        {
            Bar(ring.transform, "Tick1", new Vector2(-27, -15), new Vector2(62, 20), -45f, Color.white);
            Bar(ring.transform, "Tick2", new Vector2(14, 1), new Vector2(101, 20), 50f, Color.white);
        }
        else
        {
            Bar(ring.transform, "Cross1", Vector2.Zero, new Vector2(96, 20), 45f, Color.white);
            Bar(ring.transform, "Cross2", Vector2.Zero, new Vector2(96, 20), -45f, Color.white);
        }
    }

    static void Bar(Transform parent, string name, Vector2 pos, Vector2 size, float angle, Color color)
    {
        var b = GameUi.Panel(name, parent, Center, Center, pos, size, color, size.Y * 0.5f);
        b.transform.localRotation = MathX.Euler(0, 0, angle);
    }
}
