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

    public void Init() { }

    public void SpawnLevel()
    {
        if (spawnTestLevel && testLevel != null)
        {
            spawned = testLevel;
        }
        else
        {
            if (levels.Count == 0)
            {
                // The content loader refuses a game without levels; this only guards code-built scenes.
                Log.Error("LevelController: no levels to spawn.");
                return;
            }
            int n = levels.Count;
            int index = ((StandardAssets.Values.currentLevel % n) + n) % n;
            spawned = levels[index];
        }
        spawnedObject = spawned.Create(null);
    }
}
