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
        // Every animal shows for the first frames, so none does its first-time set-up in the middle of play.
        if (choices != null)
        {
            for (int i = 0; i < choices.childCount; i++) choices.GetChild(i).gameObject.SetActive(true);
            warmFrames = 2;
        }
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
        float dt = Time.deltaTime;
        if (warmFrames > 0 && --warmFrames == 0)
            for (int i = 0; i < choices.childCount; i++) choices.GetChild(i).gameObject.SetActive(i == currentIndex);
        if (swap != SwapPhase.None) StepSwap(dt);
        for (int i = 0; i < MaxSwings; i++) if (swingOn[i]) StepSwing(i, dt);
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
        // A player still in the middle of a change refuses a new one; the gate then keeps its own animal
        // (taking the player's answer would lose it, and the level might need it).
        if (!canChange || !scr.player.canChange || awaitingLeave) return;
        ChangeWait();
    }

    // A big form touches the gate from farther away than the small form it becomes, so the small one
    // would leave the gate's trigger and walk straight back into it: the gate swaps again only once
    // the creature has left its range (where its doors close).
    bool awaitingLeave;

    /// <summary>The creature left the gate's range: the next passage swaps again.</summary>
    public void Rearm() => awaitingLeave = false;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "kept: other parts and data files use these names exactly")]
    public void ChangePortal(Animals _type)
    {
        type = _type;
        OnValidate();
    }

    // The swap and the gate's swings are timed steps of this component, not routines, so a swap
    // allocates nothing while the level runs.
    enum SwapPhase { None, Shrink, Wait, Grow, Settle }
    SwapPhase swap;
    float swapWait;
    const int MaxSwings = 4;
    readonly float[] swingElapsed = new float[MaxSwings];
    readonly float[] swingFrom = new float[MaxSwings];
    readonly bool[] swingOn = new bool[MaxSwings];
    int warmFrames;

    public bool isSwapping => swap != SwapPhase.None;

    void ChangeWait()
    {
        canChange = false;
        awaitingLeave = true;
        oldIndex = currentIndex;
        type = scr.player.ChangeLimbs(type, true);
        if ((uint)oldIndex < (uint)choices.childCount) choices.GetChild(oldIndex).gameObject.SetActive(false);
        currentIndex = (int)type;
        waitTime = 0.2f;
        elapsedTime = 0f;
        swap = SwapPhase.Shrink;
        StepSwap(0f);
    }

    void StepSwap(float dt)
    {
        switch (swap)
        {
            case SwapPhase.Shrink:
                if (elapsedTime < waitTime)
                {
                    choices.localScale = MathX.Lerp(Vector3.One, Vector3.Zero, elapsedTime / waitTime);
                    elapsedTime += dt;
                    return;
                }
                swap = SwapPhase.Wait;
                swapWait = scr.portalChangeTime - 0.2f;
                return;
            case SwapPhase.Wait:
                // Like a wait of some seconds: at least until the next frame.
                swapWait -= dt;
                if (swapWait > 0f) return;
                if ((uint)currentIndex < (uint)choices.childCount) choices.GetChild(currentIndex).gameObject.SetActive(true);
                canChange = true;
                waitTime = 0.2f;
                elapsedTime = 0f;
                swap = SwapPhase.Grow;
                goto case SwapPhase.Grow;
            case SwapPhase.Grow:
                if (elapsedTime < waitTime)
                {
                    choices.localScale = MathX.Lerp(Vector3.Zero, Vector3.One, elapsedTime / waitTime);
                    elapsedTime += dt;
                    return;
                }
                choices.localScale = Vector3.One;
                swap = SwapPhase.Settle;
                return;
            case SwapPhase.Settle:
                swap = SwapPhase.None;
                return;
        }
    }

    public void Open() => OpenRoutine();

    public void Close() => CloseRoutine();

    /// <summary>The gate opens over 0.5 s (blend shape 0 from 100 to 0) and its animal starts facing the player.</summary>
    public void OpenRoutine() => StartSwing(100f);

    /// <summary>The gate closes over 0.5 s; its animal keeps facing the player.</summary>
    public void CloseRoutine() => StartSwing(0f);

    // Each swing keeps its own clock, so an opening and a closing can overlap (both write every frame).
    void StartSwing(float from)
    {
        lookAtPlayer = true;
        int slot = -1;
        for (int i = 0; i < MaxSwings; i++) if (!swingOn[i]) { slot = i; break; }
        if (slot < 0)
        {
            // More swings at once than a player can start; the oldest gives way.
            float oldest = -1f;
            for (int i = 0; i < MaxSwings; i++) if (swingElapsed[i] > oldest) { oldest = swingElapsed[i]; slot = i; }
        }
        swingOn[slot] = true;
        swingFrom[slot] = from;
        swingElapsed[slot] = 0f;
        StepSwing(slot, 0f);
    }

    void StepSwing(int i, float dt)
    {
        if (swingElapsed[i] >= 0.5f) { swingOn[i] = false; return; }
        float from = swingFrom[i], to = 100f - from;
        skinnedMesh?.SetBlendShapeWeight(0, from + (to - from) * Math.Clamp(swingElapsed[i] / 0.5f, 0f, 1f));
        swingElapsed[i] += dt;
    }
}
