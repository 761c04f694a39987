using System.Collections;
using System.Numerics;
using Platform;
using static GlobalSettings;

/// <summary>
/// A gate that offers one animal form. Walking in swaps forms with the player: the player takes the
/// gate's animal, the gate offers the player's old one. The gate opens as the player comes near,
/// closes as it leaves, and its animal turns to face the player.
/// </summary>
public sealed class Portal : Component
{
    public Animals type;
    /// <summary>One model per form, in form order (child index = form value).</summary>
    public Transform choices = null!;
    bool lookAtPlayer;
    public float lookSpeed = 4f;
    /// <summary>The gate mesh; blend shape 0 closes it (100 closed, 0 open).</summary>
    public SkinnedMeshRenderer? skinnedMesh;
    Transform? target;
    Vector3 direction;
    int oldIndex;
    int currentIndex;
    Obstacle? closestWater;
    public Transform? closestWaterPoint;
    float dist;
    bool canChange;
    float waitTime;
    float elapsedTime;

    public bool isLookingAtPlayer => lookAtPlayer;
    public bool isReady => canChange;
    public int shownIndex => currentIndex;

    protected override void Start()
    {
        currentIndex = (int)type;
        target = scr.player != null ? scr.player.transform : null;
        canChange = true;
        if (type == Animals.Fish) FindClosestWater();
    }

    /// <summary>The editor step: only the model of the offered form is shown.</summary>
    protected override void OnValidate()
    {
        oldIndex = currentIndex;
        currentIndex = (int)type;
        if (choices == null) return;
        if ((uint)oldIndex < (uint)choices.childCount) choices.GetChild(oldIndex).gameObject.SetActive(false);
        if ((uint)currentIndex < (uint)choices.childCount) choices.GetChild(currentIndex).gameObject.SetActive(true);
    }

    public void FindClosestWater()
    {
        Vector3 me = transform.position;
        dist = 10000f;
        var waters = scr.waters;
        for (int i = 0; i < waters.Count; i++)
        {
            float d = (waters[i].transform.position - me).LengthSquared();
            if (d < dist) { dist = d; closestWater = waters[i]; }
        }
        dist = 10000f;
        if (closestWater == null) return;
        var points = closestWater.waterPoints;
        for (int i = 0; i < points.Count; i++)
        {
            float d = (points[i].position - me).LengthSquared();
            if (d < dist) { dist = d; closestWaterPoint = points[i]; }
        }
    }

    protected override void Update()
    {
        if (!lookAtPlayer || target == null || choices == null) return;
        var look = LookAt(choices.position, target.position);
        choices.rotation = MathX.Lerp(choices.rotation, look, Math.Clamp(lookSpeed * Time.deltaTime, 0f, 1f));
    }

    public Quaternion LookAt(Vector3 myPosition, Vector3 target)
    {
        direction = target - myPosition;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f) return choices.rotation;
        return MathX.LookRotation(direction, MathX.Up);
    }

    public void ChangePortal()
    {
        if (!canChange) return;
        StartCoroutine(ChangeWait());
    }

    public void ChangePortal(Animals _type)
    {
        type = _type;
        OnValidate();
    }

    IEnumerator ChangeWait()
    {
        canChange = false;
        oldIndex = currentIndex;
        type = scr.player.ChangeLimbs(type, true);
        if ((uint)oldIndex < (uint)choices.childCount) choices.GetChild(oldIndex).gameObject.SetActive(false);
        currentIndex = (int)type;
        waitTime = 0.2f;
        elapsedTime = 0f;
        while (elapsedTime < waitTime)
        {
            choices.localScale = MathX.Lerp(Vector3.One, Vector3.Zero, elapsedTime / waitTime);
            elapsedTime += Time.deltaTime;
            yield return null;
        }
        yield return new WaitForSeconds(scr.portalChangeTime - 0.2f);
        if ((uint)currentIndex < (uint)choices.childCount) choices.GetChild(currentIndex).gameObject.SetActive(true);
        canChange = true;
        waitTime = 0.2f;
        elapsedTime = 0f;
        while (elapsedTime < waitTime)
        {
            choices.localScale = MathX.Lerp(Vector3.Zero, Vector3.One, elapsedTime / waitTime);
            elapsedTime += Time.deltaTime;
            yield return null;
        }
        choices.localScale = Vector3.One;
        yield return null;
    }

    public void Open() => StartCoroutine(OpenRoutine());

    public void Close() => StartCoroutine(CloseRoutine());

    public IEnumerator OpenRoutine() => Swing(100f, 0f);

    public IEnumerator CloseRoutine() => Swing(0f, 100f);

    // Each run keeps its own clock, so an opening and a closing can overlap (both write every frame).
    IEnumerator Swing(float from, float to)
    {
        lookAtPlayer = true;
        float elapsed = 0f;
        while (elapsed < 0.5f)
        {
            skinnedMesh?.SetBlendShapeWeight(0, from + (to - from) * Math.Clamp(elapsed / 0.5f, 0f, 1f));
            elapsed += Time.deltaTime;
            yield return null;
        }
    }
}
