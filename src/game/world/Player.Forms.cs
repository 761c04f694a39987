using System.Collections;
using System.Numerics;
using Platform;
using StandardAssets;
using static GlobalSettings;

// Animal forms: the swap of model and controller, each form's entry and leave steps, the change effect.
public sealed partial class Player
{
    /// <summary>The node every form model hangs under; the change effect shrinks and grows it, not the
    /// creature itself, so the body volume keeps its contacts while the model pops.</summary>
    public Transform? formsHolder;

    /// <summary>Forms taken in this level, in order of first use (Normal left out), for the autoplay report.</summary>
    public readonly List<Animals> formsUsed = new(11);

    // One made line per form, so a change writes its log line without building a string.
    static readonly Log.Line[] FormLogLines = BuildFormLogLines();

    // A type initialiser of its own makes the creature's shared values (the lines above, its waits)
    // when the first creature is built with the level, not lazily at the first change in play.
    static Player() { }

    static Log.Line[] BuildFormLogLines()
    {
        var names = Enum.GetNames<Animals>();
        var lines = new Log.Line[names.Length];
        for (int i = 0; i < names.Length; i++) lines[i] = Log.Prebuilt("form: " + names[i]);
        return lines;
    }

    /// <summary>Changes the form to <paramref name="limbs"/> and returns the form held before it. While a change
    /// effect still runs nothing changes and the last previous form comes back, which a gate then offers.</summary>
    public Animals ChangeLimbs(Animals limbs, bool popUp = true)
    {
        if (!canChange) return previousLimbs;
        Sounds.Play(SoundKind.FormChange);
        SA.PlayHaptic(HapticKind.LightImpact);
        if (popUp) PopUp();
        changeParticle?.Play();
        previousLimbs = currentLimbs;
        currentLimbs = limbs;
        if ((uint)limbs < (uint)FormLogLines.Length) Log.Info(FormLogLines[(int)limbs]);
        if (limbs != Animals.Normal && !formsUsed.Contains(limbs)) formsUsed.Add(limbs);
        if (collectRange != null) collectRange.localPosition = Vector3.Zero;

        for (int i = 0; i < animalVariables.Count; i++)
            if (animalVariables[i].type == previousLimbs) { activeGameObject = animalVariables[i].gameObject; break; }
        for (int i = 0; i < animalVariables.Count; i++)
        {
            var v = animalVariables[i];
            if (v.type != currentLimbs) continue;
            activeGameObject?.SetActive(false);
            activeGameObject = v.gameObject;
            activeGameObject.SetActive(true);
            animator = v.animator;
            animator.SetFloat("Blend", i);
            break;
        }

        LeaveForm(previousLimbs);
        for (int i = 0; i < scr.animalSpecs.Count; i++)
            if (scr.animalSpecs[i].type == currentLimbs) { moveSpeed = scr.animalSpecs[i].speed; break; }
        EnterForm(limbs);
        return previousLimbs;
    }

    void LeaveForm(Animals form)
    {
        switch (form)
        {
            case Animals.Bird:
                scr.mainCamera.SetCamera(CameraTypes.Following);
                SetLocal(healthBarPosition, new Vector3(0, 3, 0));
                SetLocal(collectPoint, new Vector3(0, 1, 0));
                break;
            case Animals.Snake:
                if (attackRange != null) attackRange.enabled = true;
                if (snakeRange != null) snakeRange.enabled = false;
                break;
            case Animals.Fish:
                ActivateWaters();
                break;
            case Animals.Bat:
                Fog.scr?.ResetIntensity();
                break;
            case Animals.Elephant:
                agent.avoidancePriority = 51;
                ResetSizes();
                break;
            case Animals.Turtle:
                defense = false;
                SetLocal(healthBarPosition, new Vector3(0, 3, 0));
                break;
            case Animals.Chameleon:
                isCamouflaged = false;
                break;
            case Animals.Rhino:
                needAccelerate = false;
                agent.avoidancePriority = 51;
                defense = false;
                ResetSizes();
                break;
        }
    }

    void EnterForm(Animals form)
    {
        switch (form)
        {
            case Animals.Bird: BecomeBird(); break;
            case Animals.Hedgehog: if (attackRange != null) attackRange.radius = 4f; break;
            case Animals.Snake:
                if (attackRange != null) attackRange.enabled = false;
                if (snakeRange != null) snakeRange.enabled = true;
                break;
            case Animals.Fish: BecomeFish(); break;
            case Animals.Bat: Fog.scr?.LowerIntensity(); break;
            case Animals.Elephant: BecomeElephant(); break;
            case Animals.Turtle: SetLocal(healthBarPosition, new Vector3(0, 1.5f, 0)); break;
            case Animals.Rhino: BecomeRhino(); break;
        }
    }

    static void SetLocal(Transform? t, Vector3 p)
    {
        if (t != null) t.localPosition = p;
    }

    public void BecomeBird()
    {
        animator.Play("Change", 0, 0f);
        SetLocal(healthBarPosition, new Vector3(0, 5.5f, 0));
        SetLocal(collectRange, new Vector3(0, 3.5f, 0));
        SetLocal(collectPoint, new Vector3(0, 3.5f, 0));
        scr.mainCamera.SetCamera(CameraTypes.Bird);
    }

    public void BecomeElephant()
    {
        agent.avoidancePriority = 49;
        if (attackRange != null) attackRange.radius = 1f;
        myCollider.radius = 1.1f;
        SizeBlockers(big: true);
    }

    public void BecomeRhino()
    {
        curSpeed = 0f;
        needAccelerate = true;
        BecomeElephant();
    }

    public void BecomeFish()
    {
        canMove = false;
        agent.enabled = false;
        for (int i = 0; i < scr.waterObstacles.Count; i++) scr.waterObstacles[i].enabled = false;
        var point = portal != null ? portal.closestWaterPoint : null;
        // A fish taken far from any water simply swims on where it stands.
        JumpNearWater(point != null ? point.position : myTransform.position);
    }

    /// <summary>Normal sizes: agent and body radius, and the blockers' thickness that keeps a big body off walls.</summary>
    public void ResetSizes()
    {
        agent.radius = 0.5f;
        myCollider.radius = 0.5f;
        SizeBlockers(big: false);
    }

    // Blockers are boxes with x along the wall, y its height and z its thickness, in metres. Their length is
    // the piece's own (our tiles are shorter than a fixed length would assume), height and thickness follow the form.
    void SizeBlockers(bool big)
    {
        float thick = big ? 2f : 0.5f;
        var edge = scr.edgeWalls;
        for (int i = 0; i < edge.Count; i++) edge[i].size = new Vector3(edge[i].size.X, 2f, thick);
        var walls = scr.walls;
        for (int i = 0; i < walls.Count; i++) walls[i].size = new Vector3(walls[i].size.X, 2.6f, thick);
        var doors = scr.doorObstacles;
        float doorX = big ? 1.5f : 0.5f;
        for (int i = 0; i < doors.Count; i++) doors[i].size = new Vector3(doorX, doors[i].size.Y, doors[i].size.Z);
    }

    public void ActivateWaters()
    {
        for (int i = 0; i < scr.waterObstacles.Count; i++) scr.waterObstacles[i].enabled = true;
    }

    public void ActivateAllObstacles()
    {
        for (int i = 0; i < scr.allObstacles.Count; i++) scr.allObstacles[i].enabled = true;
    }

    public void WalkOnWall()
    {
        activeGameObject.transform.SetLocalPositionAndRotation(new Vector3(0.5f, 1, 0), MathX.Euler(0, 0, 90));
    }

    public void WalkOnGround()
    {
        activeGameObject.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    public void PlayParticle(Animals animal)
    {
        if (animal != Animals.Elephant) return;
        elephantParticle?.Play();
        scr.mainCamera.CameraShake(ShakeTypes.Light);
    }

    // The change effect and the fish's leap run as timed steps of this component rather than routines,
    // so a form change allocates nothing once the level runs.
    enum PopPhase { None, Shrink, Grow, Settle }
    PopPhase popPhase;
    float popElapsed;
    Vector3 popStart;
    enum LeapPhase { None, Glide, Landed }
    LeapPhase leapPhase;
    Vector3 leapTarget, glideCentre, glideA, glideB;
    float glideElapsed, glideTime;

    public bool isPoppingUp => popPhase != PopPhase.None;
    public bool isLeaping => leapPhase != LeapPhase.None;

    /// <summary>The change effect: the model shrinks to nothing and grows back over 0.3 s; no change is taken meanwhile.</summary>
    public void PopUp()
    {
        canChange = false;
        var t = formsHolder ?? myTransform;
        // A change while one still runs cannot happen (canChange), so the start is the model's own size.
        popStart = popPhase == PopPhase.None ? t.localScale : popStart;
        popElapsed = 0f;
        popPhase = PopPhase.Shrink;
        StepPopUp(0f);
    }

    void StepPopUp(float dt)
    {
        var t = formsHolder ?? myTransform;
        switch (popPhase)
        {
            case PopPhase.Shrink:
                if (popElapsed < 0.15f)
                {
                    t.localScale = popStart * (1f - Math.Clamp(popElapsed / 0.15f, 0f, 1f));
                    popElapsed += dt;
                    return;
                }
                popElapsed = 0f;
                popPhase = PopPhase.Grow;
                goto case PopPhase.Grow;
            case PopPhase.Grow:
                if (popElapsed < 0.15f)
                {
                    t.localScale = popStart * Math.Clamp(popElapsed / 0.15f, 0f, 1f);
                    popElapsed += dt;
                    return;
                }
                t.localScale = popStart;
                popPhase = PopPhase.Settle;
                return;
            case PopPhase.Settle:
                popPhase = PopPhase.None;
                canChange = true;
                return;
        }
    }

    /// <summary>The fish's leap into the water along the arc glide (h 0.5 m, 0.5 s), then it swims on.</summary>
    public void JumpNearWater(Vector3 jumpTarget)
    {
        leapTarget = jumpTarget;
        BeginGlide(jumpTarget, 0.5f, 0.5f);
        leapPhase = LeapPhase.Glide;
        StepLeap(0f);
    }

    void StepLeap(float dt)
    {
        switch (leapPhase)
        {
            case LeapPhase.Glide:
                if (StepGlide(dt, false)) return;
                SA.PlayHaptic(HapticKind.MediumImpact);
                scr.mainCamera.CameraShake(ShakeTypes.Medium);
                waterSplashParticle?.Play();
                myTransform.position = leapTarget;
                leapPhase = LeapPhase.Landed;
                return;
            case LeapPhase.Landed:
                leapPhase = LeapPhase.None;
                fishParticle?.Play();
                agent.enabled = true;
                canMove = true;
                return;
        }
    }

    // Timed steps advance with the frame, in scaled time, like the routines they stand for.
    int warmFrames = 2;

    protected override void Update()
    {
        // Every form shows for the first frames (the creature is still in the lift), so none does its
        // first-time set-up in the middle of play; then only the current one stays.
        if (warmFrames > 0 && --warmFrames == 0)
        {
            for (int i = 0; i < animalVariables.Count; i++) animalVariables[i].gameObject.SetActive(animalVariables[i].type == currentLimbs);
            // Each effect sizes its particle pool on its first play; do that now, unseen.
            Warm(changeParticle); Warm(elephantParticle); Warm(fishParticle); Warm(waterSplashParticle);
            Warm(laserParticle); Warm(jumpParticle); Warm(birdParticle); Warm(birdDieParticle);
        }
        if (dead) return;
        float dt = Time.deltaTime;
        if (popPhase != PopPhase.None) StepPopUp(dt);
        if (leapPhase != LeapPhase.None) StepLeap(dt);
    }

    static void Warm(ParticleSystem? p)
    {
        if (p == null) return;
        p.Play();
        p.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    void BeginGlide(Vector3 end, float drop, float duration)
    {
        Vector3 start = myTransform.position;
        glideCentre = (start + end) * 0.5f - new Vector3(0, drop, 0);
        glideA = start - glideCentre;
        glideB = end - glideCentre;
        glideTime = duration;
        glideElapsed = 0f;
    }

    /// <summary>One frame of the arc glide; false once it has ended.</summary>
    bool StepGlide(float dt, bool turn)
    {
        if (glideElapsed >= glideTime) return false;
        myTransform.position = glideCentre + SlerpVector(glideA, glideB, Math.Clamp(glideElapsed / glideTime, 0f, 1f));
        glideElapsed += dt;
        return true;
    }

    /// <summary>Turns the direction of <paramref name="a"/> towards that of <paramref name="b"/> by the fraction
    /// <paramref name="t"/> of the angle between them, and blends the length linearly.</summary>
    public static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        float len = la + (lb - la) * t;
        if (la < 1e-6f || lb < 1e-6f) return a + (b - a) * t;
        Vector3 na = a / la, nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-4f) return Vector3.Normalize(na + (nb - na) * t) * len;
        float s = MathF.Sin(angle);
        Vector3 dir = na * (MathF.Sin((1 - t) * angle) / s) + nb * (MathF.Sin(t * angle) / s);
        return dir * len;
    }
}
