using System.Numerics;
using Platform;
using static GlobalSettings;

/// <summary>
/// A pooled bullet: flies in a straight line at constant speed from where it was fired to a
/// point fixed at that moment, leaving a trail, and goes back to the hub's pool on arrival
/// unless the player's contact handling has taken charge of it (<see cref="hitted"/>).
/// </summary>
public sealed class Bullet : Component
{
    Transform myTransform = null!;
    float speed;
    Vector3 startPos;
    Vector3 endPos;
    TrailRenderer? trail;
    public Enemy? shooterEnemy;
    public bool hitted;

    // The flight is stepped in the frame moment rather than as a routine, so firing a bullet
    // allocates nothing; it behaves like a routine whose first step runs inside Shoot.
    bool flying;
    int lastStepFrame = -1;
    // A bullet in the pool is hidden by hiding its model and trail and parking its body far below
    // the level: its trigger stays in the physics world, so firing it again costs nothing.
    Transform? model;
    Vector3 parking;
    bool shown = true;

    public bool inFlight => flying;
    public bool isShown => shown;
    public Vector3 target => endPos;

    public void Init()
    {
        myTransform = transform;
        speed = scr.bulletSpeed;
        trail = GetComponentInChildren<TrailRenderer>(true);
        model = myTransform.childCount > 0 ? myTransform.Find("Model") : null;
        int slot = Math.Max(0, scr.bullets.IndexOf(this));
        parking = new Vector3(3f * (slot % 64), -500f, 3f * (slot / 64));
        Hide();
    }

    void Show()
    {
        shown = true;
        if (model == null) { gameObject.SetActive(true); return; }
        model.gameObject.SetActive(true);
        trail?.gameObject.SetActive(true);
    }

    void Hide()
    {
        shown = false;
        if (model == null) { gameObject.SetActive(false); return; }
        model.gameObject.SetActive(false);
        trail?.gameObject.SetActive(false);
        myTransform.position = parking;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "kept: other parts and data files use these names exactly")]
    public void Shoot(Vector3 _startPos, Vector3 _endPos, Enemy? shooter)
    {
        shooterEnemy = shooter;
        Show();
        startPos = _startPos;
        endPos = _endPos;
        // A new flight replaces one under way (a bounced bullet turns back at once).
        myTransform.position = startPos;
        trail?.Clear();
        flying = true;
        Step();
    }

    protected override void Update()
    {
        if (flying && lastStepFrame != Time.frameCount) Step();
    }

    void Step()
    {
        lastStepFrame = Time.frameCount;
        Vector3 pos = myTransform.position;
        if (Vector3.Distance(pos, endPos) > 0.01f)
        {
            myTransform.position = MathX.MoveTowards(pos, endPos, speed * Time.deltaTime);
            Vector3 d = endPos - pos;
            if (d.LengthSquared() > 1e-8f) myTransform.rotation = MathX.LookRotation(d, MathX.Up);
            return;
        }
        // Arrived. A bullet the player holds stays where it is until the player returns it.
        if (!hitted) ReturnToPool();
        else flying = false;
    }

    public void ReturnToPool()
    {
        flying = false;
        StopAllCoroutines();
        trail?.Clear();
        hitted = false;
        if (!scr.bullets.Contains(this)) scr.bullets.Add(this);
        Hide();
    }
}
