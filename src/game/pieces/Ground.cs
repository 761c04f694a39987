/*
 * Shows the border walls that a tile's layout calls for and registers their navigation blockers
 * with the hub. OnValidate turns the layout into active flags on the child objects. Start reads
 * those flags, not the layout, so visibility must be settled before it runs.
 */
using Platform;
using static GlobalSettings;

/// <summary>A floor tile with up to four border walls (0 left, 1 right, 2 back, 3 front) laid out by <see cref="type"/>.</summary>
public sealed class Ground : Component
{
    public Grounds type;
    public GameObject ground = null!;
    /// <summary>
    /// Position in this list is the wall index used by the layout table, so reordering it shows the
    /// wrong sides.
    /// </summary>
    public List<GameObject> gameObjects = new();
    public List<GameObject> jumpGameObjects = new();
    public List<NavMeshObstacle> navMeshObstacles = new();

    /// <summary>Walls shown per layout, by wall index.</summary>
    static readonly int[][] Layouts =
    {
        [], new[] { 0 }, new[] { 1 }, new[] { 3 }, new[] { 2 }, new[] { 0, 1 }, new[] { 2, 3 },
        new[] { 0, 1, 2 }, new[] { 0, 1, 3 }, new[] { 0, 2, 3 }, new[] { 1, 2, 3 }, new[] { 0, 1, 2, 3 },
        new[] { 0, 2 }, new[] { 0, 3 }, new[] { 1, 2 }, new[] { 1, 3 }, [],
    };

    /// <summary>
    /// Indexes the table unchecked: 8 gives walls 0, 1 and 3, while a value outside 0 to 16 throws.
    /// </summary>
    public static IReadOnlyList<int> WallsOf(Grounds layout) => Layouts[(int)layout];

    /// <summary>The editor step: applies the layout to the children's visibility.</summary>
    protected override void OnValidate()
    {
        for (int i = 0; i < gameObjects.Count; i++) gameObjects[i].SetActive(false);
        if (type == Grounds.Jump)
        {
            ground.SetActive(false);
            for (int i = 0; i < gameObjects.Count; i++) gameObjects[i].SetActive(false);
            for (int i = 0; i < jumpGameObjects.Count; i++) jumpGameObjects[i].SetActive(true);
            return;
        }
        ground.SetActive(true);
        for (int i = 0; i < jumpGameObjects.Count; i++) jumpGameObjects[i].SetActive(false);
        // The cast makes a negative value huge, so one test covers both ends; an unlisted layout
        // keeps its floor but shows no walls.
        if ((uint)type >= Layouts.Length) return;
        foreach (int w in Layouts[(int)type])
            if (w < gameObjects.Count) gameObjects[w].SetActive(true);
    }

    protected override void Start()
    {
        for (int i = 0; i < gameObjects.Count; i++)
        {
            var wall = gameObjects[i];
            // Walls the layout hid must not join the hub's edge list.
            if (!wall.activeSelf) continue;
            var obstacle = wall.GetComponent<NavMeshObstacle>();
            if (obstacle != null) scr.edgeWalls.Add(obstacle);
        }
    }
}
