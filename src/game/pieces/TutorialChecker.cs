using Platform;
using StandardAssets;
using static GlobalSettings;

/// <summary>
/// A hint on the floor: one of five signs with a line of text, explaining one animal form.
/// It shows until its animal is learned: a hint whose animal is already learned hides at the
/// level's start; otherwise it stays and marks the animal learned a tenth of a second later.
/// </summary>
public sealed class TutorialChecker : Component
{
    public enum Types { Forward = 0, Back = 1, Left = 2, Right = 3, Danger = 4 }

    public Types type;
    public Animals animal;
    public string text = "";
    /// <summary>One label per sign, in <see cref="Types"/> order.</summary>
    public List<Text> txts = new();
    /// <summary>The signs, one per <see cref="Types"/> value, in order.</summary>
    public List<GameObject> gameObjects = new();
    int index;

    protected override void OnValidate()
    {
        for (int i = 0; i < gameObjects.Count; i++) gameObjects[i].SetActive(false);
        int t = (int)type;
        if ((uint)t < (uint)gameObjects.Count) gameObjects[t].SetActive(true);
        if ((uint)t < (uint)txts.Count) txts[t].text = text;
    }

    protected override void Start()
    {
        var specs = scr.animalSpecs;
        for (int i = 0; i < specs.Count; i++)
            if (specs[i].type == animal) index = i;
        var learned = Values.animalLearned;
        if ((uint)index >= (uint)learned.Length)
        {
            // More forms listed than there are learned flags: nothing to remember it by, so it just shows.
            Log.Warning($"Hint '{name}': slot {index} of {animal} has no learned flag (there are {learned.Length}).");
            return;
        }
        if (learned[index])
        {
            gameObject.SetActive(false);
            return;
        }
        Invoke(nameof(Learned), 0.1f);
    }

    void Learned()
    {
        var flags = scr.animalLearned;
        if ((uint)index < (uint)flags.Length) flags[index] = true;
    }
}
