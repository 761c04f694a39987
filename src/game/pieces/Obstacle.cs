using System.Globalization;
using Platform;
using static GlobalSettings;

/// <summary>One blocking piece of a level. Only what doors need lives here so far.</summary>
public sealed class Obstacle : Component
{
    public Obstacles type;
    public List<GameObject> gameObjects = new();
    public GameObject? lockGO;
    public bool darkRoom;
    public bool locked;

    public void UnLock()
    {
        lockGO?.SetActive(false);
        scr.collectedKey -= 1;
        scr.keyText.text = "x" + scr.collectedKey.ToString(CultureInfo.InvariantCulture);
        if (scr.collectedKey <= 1) scr.keyText.text = "";
        if (scr.collectedKey <= 0) scr.keyObject.SetActive(false);
    }
}
