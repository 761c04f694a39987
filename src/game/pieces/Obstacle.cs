using System.Collections;
using System.Globalization;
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
    WaitForSeconds? popDelay;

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
        popDelay = new WaitForSeconds(3f);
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
            breakableRbs[i].AddExplosionForce(30f, centre, 5f);
        }
        StartCoroutine(PopDown());
        if (navMeshObstacle != null) navMeshObstacle.enabled = false;
        if (breakableCollider != null) breakableCollider.enabled = false;
        scr.mainCamera.CameraShake(ShakeTypes.Medium);
    }

    /// <summary>The broken pieces lie a while, pop up a little and shrink away.</summary>
    IEnumerator PopDown()
    {
        yield return popDelay;
        float elapsed = 0f;
        while (elapsed < 0.1f)
        {
            ScalePieces(MathX.Lerp(Vector3.One, new Vector3(1.3f), elapsed / 0.1f));
            elapsed += Time.deltaTime;
            yield return null;
        }
        elapsed = 0f;
        while (elapsed < 0.2f)
        {
            ScalePieces(MathX.Lerp(Vector3.One, Vector3.Zero, elapsed / 0.2f));
            elapsed += Time.deltaTime;
            yield return null;
        }
        for (int i = 0; i < breakableRbs.Count; i++) breakableRbs[i].gameObject.SetActive(false);
        yield return null;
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
        scr.keyText.text = "x" + scr.collectedKey.ToString(CultureInfo.InvariantCulture);
        if (scr.collectedKey <= 1) scr.keyText.text = "";
        if (scr.collectedKey <= 0) scr.keyObject.SetActive(false);
    }

    public void DisableAll()
    {
        for (int i = 0; i < allObstacles.Length; i++) allObstacles[i].enabled = false;
    }

    public void EnableAll()
    {
        for (int i = 0; i < allObstacles.Length; i++) allObstacles[i].enabled = true;
    }
}
