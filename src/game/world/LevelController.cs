using Platform;

/// <summary>Chooses the level content by the saved level number and spawns it.</summary>
public sealed class LevelController : Component
{
    public Template? testLevel;
    public bool spawnTestLevel;
    public List<Template> levels = new();

    /// <summary>The level that was spawned, for the autoplay bot and tests.</summary>
    public Template? spawned { get; private set; }
    public GameObject? spawnedObject { get; private set; }

    // An empty step. Name kept as spelled: other parts and data files use it exactly.
    public void Init() { }

    public void SpawnLevel()
    {
        if (spawnTestLevel && testLevel != null)
        {
            spawned = testLevel;
        }
        else
        {
            while (levels.Count > 0)
            {
                int n = levels.Count;
                int index = ((StandardAssets.Values.currentLevel % n) + n) % n;
                spawned = levels[index];
                if (TryCreate(spawned)) return;
                // A level that breaks while it is built is refused like a broken file; the others stay playable.
                levels.RemoveAt(index);
            }
            // The content loader refuses a game without levels; this only guards code-built scenes.
            Log.Error("LevelController: no levels to spawn.");
            spawned = null;
            return;
        }
        if (!TryCreate(spawned)) spawned = null;
    }

    bool TryCreate(Template t)
    {
        try
        {
            spawnedObject = t.Create(null);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Level refused: {t.name} could not be built ({e.GetType().Name}: {e.Message}).");
            spawnedObject = null;
            return false;
        }
    }
}
