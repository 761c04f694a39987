using System.Numerics;
using Platform;
using StandardAssets;
using static GlobalSettings;

/// <summary>
/// One blocking piece of a level, of one of six kinds; only the child of its kind is shown. It
/// registers its navigation blockers with the hub, so forms can resize or switch whole groups;
/// the player breaks it, unlocks it or flies over it.
/// </summary>
public sealed class Obstacle : Component
{
    public Obstacles type;
    /// <summary>One child per kind, in kind order.</summary>
    public List<GameObject> gameObjects = new();
    public List<Rigidbody> breakableRbs = new();
    public List<Transform> waterPoints = new();
    /// <summary>A door's lock: whatever closes the doorway while it is locked hangs under it.</summary>
    public GameObject? lockGO;
    NavMeshObstacle? navMeshObstacle;
    public NavMeshObstacle[] allObstacles = Array.Empty<NavMeshObstacle>();
    LineRenderer? line;
    Collider? breakableCollider;
    public MeshRenderer? waterMesh;
    public bool darkRoom;
    bool breaked;
    public bool locked;

    public bool isBroken => breaked;
    public NavMeshObstacle? mainObstacle => navMeshObstacle;
    public LineRenderer? beam => line;

    /// <summary>The editor step: only the child of the current kind is shown.</summary>
    protected override void OnValidate()
    {
        VariantChildren.Show(gameObjects, type);
    }

    protected override void Awake()
    {
        var hub = scr;
        var child = (uint)type < (uint)gameObjects.Count ? gameObjects[(int)type] : null;
        switch (type)
        {
            case Obstacles.Wall:
            case Obstacles.Glass:
                navMeshObstacle = child?.GetComponent<NavMeshObstacle>();
                if (navMeshObstacle != null) hub.walls.Add(navMeshObstacle);
                break;
            case Obstacles.Breakable:
                navMeshObstacle = child?.GetComponent<NavMeshObstacle>();
                if (navMeshObstacle != null) hub.breakable.Add(navMeshObstacle);
                breakableCollider = child?.GetComponentInChildren<Collider>();
                break;
            case Obstacles.Water:
                navMeshObstacle = child?.GetComponentInChildren<NavMeshObstacle>();
                if (navMeshObstacle != null) hub.waterObstacles.Add(navMeshObstacle);
                hub.waters.Add(this);
                if (waterMesh != null) waterMesh.enabled = false;
                break;
            case Obstacles.Laser:
                line = GetComponentInChildren<LineRenderer>();
                if (line != null && line.transform.childCount >= 2)
                {
                    line.positionCount = 2;
                    line.SetPosition(0, line.transform.GetChild(0).localPosition);
                    line.SetPosition(1, line.transform.GetChild(1).localPosition);
                }
                break;
            case Obstacles.Door:
                if (child != null)
                {
                    var doorBlockers = child.GetComponentsInChildren<NavMeshObstacle>();
                    hub.doorObstacles.AddRange(doorBlockers);
                }
                locked = true;
                break;
        }
        allObstacles = GetComponentsInChildren<NavMeshObstacle>();
        if (navMeshObstacle != null) hub.allObstacles.Add(navMeshObstacle);
    }

    // Must match the blast of Break: the pieces' release is played through once while the level loads.
    const float BlastForce = 30f, BlastRadius = 5f;

    protected override void Start()
    {
        // Jitter's objects for the pieces' fall are made while the level loads, not at the break.
        if (type == Obstacles.Breakable && breakableRbs.Count > 0)
            gameObject.scene?.physics.PrepareRelease(breakableRbs, transform.position, transform.forward, BlastForce, BlastRadius);
    }

    /// <summary>Breaks the wall once: the pieces fly under the blast from the player, the way opens, the camera shakes.</summary>
    public void Break()
    {
        if (breaked) return;
        breaked = true;
        Sounds.Play(SoundKind.WallBreak);
        Vector3 centre = scr.player.transform.position;
        for (int i = 0; i < breakableRbs.Count; i++)
        {
            breakableRbs[i].isKinematic = false;
            breakableRbs[i].WakeUp(); // pieces beyond the blast fall too
            breakableRbs[i].AddExplosionForce(BlastForce, centre, BlastRadius);
        }
        PopDown();
        if (navMeshObstacle != null) navMeshObstacle.enabled = false;
        if (breakableCollider != null) breakableCollider.enabled = false;
        scr.mainCamera.CameraShake(ShakeTypes.Medium);
    }

    // The broken pieces lie 3 s, grow a little for 0.1 s, shrink away for 0.2 s and are hidden: timed
    // steps of this component rather than a routine, so a break allocates nothing while the level runs.
    enum PopPhase { None, Lie, Grow, Shrink, Hidden }
    PopPhase pop;
    float popElapsed;

    void PopDown()
    {
        pop = PopPhase.Lie;
        popElapsed = 0f;
    }

    protected override void Update()
    {
        if (pop == PopPhase.None) return;
        float dt = Time.deltaTime;
        switch (pop)
        {
            case PopPhase.Lie:
                popElapsed += dt;
                if (popElapsed < 3f) return;
                popElapsed = 0f;
                pop = PopPhase.Grow;
                goto case PopPhase.Grow;
            case PopPhase.Grow:
                if (popElapsed < 0.1f)
                {
                    ScalePieces(MathX.Lerp(Vector3.One, new Vector3(1.3f), popElapsed / 0.1f));
                    popElapsed += dt;
                    return;
                }
                popElapsed = 0f;
                pop = PopPhase.Shrink;
                goto case PopPhase.Shrink;
            case PopPhase.Shrink:
                if (popElapsed < 0.2f)
                {
                    ScalePieces(MathX.Lerp(Vector3.One, Vector3.Zero, popElapsed / 0.2f));
                    popElapsed += dt;
                    return;
                }
                for (int i = 0; i < breakableRbs.Count; i++) breakableRbs[i].gameObject.SetActive(false);
                pop = PopPhase.Hidden;
                return;
            case PopPhase.Hidden:
                pop = PopPhase.None;
                return;
        }
    }

    void ScalePieces(Vector3 s)
    {
        for (int i = 0; i < breakableRbs.Count; i++) breakableRbs[i].transform.localScale = s;
    }

    /// <summary>A key has arrived: the lock goes and one key is spent.</summary>
    public void UnLock()
    {
        lockGO?.SetActive(false);
        Sounds.Play(SoundKind.Door);
        scr.collectedKey -= 1;
        scr.keyText.text = KeyCountText(scr.collectedKey);
        if (scr.collectedKey <= 1) scr.keyText.text = "";
        if (scr.collectedKey <= 0) scr.keyObject.SetActive(false);
    }

    public void DisableAll()
    {
        for (int i = 0; i < allObstacles.Length; i++) allObstacles[i].enabled = false;
    }

    /// <summary>Blocking back on after the bird has flown over; a broken wall stays open, or the bird would close the way it broke.</summary>
    public void EnableAll()
    {
        for (int i = 0; i < allObstacles.Length; i++)
            if (!(breaked && allObstacles[i] == navMeshObstacle)) allObstacles[i].enabled = true;
    }
}
