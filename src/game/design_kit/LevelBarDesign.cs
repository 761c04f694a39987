/*
 * Dresses an end bar when it starts: Apply shows one of three alternative looks, builds the
 * outcome's text and recolours the bar. The order matters, because the colour search takes in
 * active children only, so the chosen look has to be switched on before it.
 */
using Platform;

namespace StandardAssets;

/// <summary>The bar of an end panel: the end-panel design's look, the outcome's words and colour.</summary>
public sealed class LevelBarDesign : Component
{
    public EndOutcome endOutcome;
    public GameObject? round, bar, without;
    public Text?[]? endBarText;
    /// <summary>
    /// Scratch list shared by all instances, so a call needs no new one; Apply empties it before
    /// and after use, so it keeps no components referenced between calls.
    /// </summary>
    static readonly List<SetColor> setColors = new();

    protected override void Start() => Apply();

    public void Apply()
    {
        round?.SetActive(false); bar?.SetActive(false); without?.SetActive(false);
        switch (Config.DesignSettings.uiEndPanelDesign)
        {
            case UIEndPanelDesign.round: round?.SetActive(true); break;
            case UIEndPanelDesign.bar: bar?.SetActive(true); break;
            case UIEndPanelDesign.without: without?.SetActive(true); break;
        }
        var p = Config.GameSettings.EndPanel.levelName;
        string text; UIColors color;
        switch (endOutcome)
        {
            case EndOutcome.Win: text = p + " " + Config.GameSettings.EndPanel.endBarTextWin; color = Config.GameSettings.EndPanel.levelEndBarColorWin; break;
            case EndOutcome.Lose: text = p + " " + Config.GameSettings.EndPanel.endBarTextLose; color = Config.GameSettings.EndPanel.levelEndBarColorLose; break;
            default:
                text = Config.GameSettings.EndPanel.endBarTextBonus + " " + p + " " + Config.GameSettings.EndPanel.endBarTextLose;
                color = Config.GameSettings.EndPanel.levelEndBarColorBonus;
                break;
        }
        // Labels of the hidden looks get the text too; null slots are skipped.
        if (endBarText != null)
            for (int i = 0; i < endBarText.Length; i++) if (endBarText[i] != null) endBarText[i]!.text = text;
        setColors.Clear();
        gameObject.GetComponentsInChildren(false, setColors);
        for (int i = 0; i < setColors.Count; i++) { setColors[i].color = color; setColors[i].SetColors(); }
        setColors.Clear();
    }
}
