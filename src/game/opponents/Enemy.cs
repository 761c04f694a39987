using System.Numerics;
using Platform;
using StandardAssets;
using static GlobalSettings;

/// <summary>
/// An armed guard. It patrols a loop of points (<see cref="wander"/>) or stands and turns from
/// one look point to the next; when its cone reports the player it stops, turns to face the
/// player, shows "!" and after <see cref="attackDelay"/> goes into the attack loop, whose
/// animation events fire pooled bullets. When the cone loses the player it shows "?" and walks
/// to the last seen spot (patrolling) or keeps facing it for 5 s (standing).
/// </summary>
public sealed class Enemy : Component
{
    public enum GunPositions { Idle = 0, Moving = 1, Attack = 2 }

    /// <summary>One body model.</summary>
    public sealed class EnemyVariables
    {
        public GameObject gameObject = null!;
        public Transform gunHolder = null!;
        public Animator animator = null!;
        /// <summary>The body's renderers; every material slot turns to the poison look at death.</summary>
        public List<MeshRenderer> renderer = new();
    }

    /// <summary>One gun model with the cone and attack speed it gives.</summary>
    public sealed class GunVariables
    {
        public Guns type;
        public GameObject gameObject = null!;
        public float radius = 6f;
        public float angle = 60f;
        public float attackSpeed = 1f;
    }

    public const int DeadLayer = 19;
    public const float LookInterval = 5f;
    const float TextHeight = 3.5f;

    public Enemies type;
    public List<EnemyVariables> enemyVariables = new();
    public Guns gunType;
    public List<GunVariables> guns = new();
    public Transform gunParent = null!;
    // Name kept as spelled: other parts and data files use it exactly.
    public Transform modelsTransfrom = null!;
    Transform? muzzle;
    public List<Transform> targetTransforms = new();
    public float waitTimeBeforeMoveAgain = 1f;
    public float stopDistance = 0.25f;
    public bool wander;
    public float speed = 2f;
    public float aimSpeed = 6f;
    float attackSpeed = 1f;
    public float deathScale = 1.4f;
    public float attackDelay = 0.5f;
    Transform myTransform = null!;
    public Animator? animator;
    NavMeshAgent? agent;
    Transform? playerTransform;
    int currentWanderIndex;
    readonly List<Vector3> targetPoints = new();
    Vector3 targetPoint;
    public bool canMove;
    public bool hasTarget;
    public bool dead;
    public bool isTargeted;
    public bool hasText;
    public bool usingShield;
    public ParticleSystem? dyingParticle;
    public ParticleSystem? hurtParticle;
    public ParticleSystem? flashParticle;
    public Material? poisonMaterial;
    float nextTime;
    // Name kept as spelled: other parts and data files use it exactly.
    Material[]? posisonMaterials;
    Rigidbody? myRigidbody;
    FieldOfView? fieldOfView;
    ModelOutline[] outlines = Array.Empty<ModelOutline>();
    Text? myText;
    Bullet? bullet;
    /// <summary>The solid body switched on when a push sends the guard flying.</summary>
    public Collider? pushBody;

    // The patrol step's pause and the give-up wait are timed steps of this component, not
    // routines, so a patrol of many guards allocates nothing; stopping one is clearing its flag.
    bool patrolPausing;
    float patrolResumeAt;
    bool ignoring;
    float ignoreAt;

    public EnemyDeathTypes? deathType { get; private set; }
    public Vector3 TargetPoint => targetPoint;
    public FieldOfView? Cone => fieldOfView;
    public GunPositions gunPosition { get; private set; }
    public Text? alertText => hasText ? myText : null;
    // What the autoplay bot forecasts a patrol or a look-around from.
    public bool patrolStepRunning => patrolPausing;
    /// <summary>Game time after which a standing guard takes its next look point.</summary>
    public float NextLookTime => nextTime;
    /// <summary>Game time at which the running patrol pause ends.</summary>
    public float patrolResumeTime => patrolResumeAt;
    /// <summary>Index of the patrol or look point the guard is on.</summary>
    public int wanderIndex => currentWanderIndex;
    /// <summary>The patrol or look points, as taken before the first frame.</summary>
    public IReadOnlyList<Vector3> patrolPoints => targetPoints;

    /// <summary>Exactly the chosen body and gun show, from the first frame.</summary>
    protected override void OnValidate()
    {
        var bodies = new List<GameObject?>(enemyVariables.Count);
        for (int i = 0; i < enemyVariables.Count; i++) bodies.Add(enemyVariables[i].gameObject);
        if (VariantChildren.Show(bodies, type) != null) animator = enemyVariables[(int)type].animator;
        var models = new List<GameObject?>(guns.Count);
        for (int i = 0; i < guns.Count; i++) models.Add(guns[i].gameObject);
        VariantChildren.Show(models, gunType);
    }

    protected override void Start()
    {
        myTransform = transform;
        agent = GetComponent<NavMeshAgent>();
        animator = (int)type < enemyVariables.Count ? enemyVariables[(int)type].animator : GetComponentInChildren<Animator>();
        playerTransform = scr.player != null ? scr.player.transform : null;
        fieldOfView = GetComponent<FieldOfView>();
        myRigidbody = GetComponent<Rigidbody>();
        outlines = GetComponentsInChildren<ModelOutline>(true);
        scr.enemies.Add(this);
        PrepareDeath();
        PrepareInvoke(nameof(AttackAnim));
        for (int i = 0; i < targetTransforms.Count; i++) targetPoints.Add(targetTransforms[i].position);

        if ((int)type < enemyVariables.Count) gunParent.SetParent(enemyVariables[(int)type].gunHolder, false);
        if ((int)gunType < guns.Count)
        {
            var gun = guns[(int)gunType].gameObject.transform;
            if (gunType == Guns.Shield)
            {
                usingShield = true;
                muzzle = gun.childCount > 0 && gun.GetChild(0).childCount > 0 ? gun.GetChild(0).GetChild(0) : gun;
            }
            else muzzle = gun.childCount > 0 ? gun.GetChild(0) : gun;
        }
        if (flashParticle != null && muzzle != null)
        {
            flashParticle.transform.SetParent(muzzle, false);
            flashParticle.transform.SetLocalPositionAndRotation(Vector3.Zero, MathX.Euler(0, -90, 0));
        }
        for (int i = 0; i < guns.Count; i++)
        {
            if (guns[i].type != gunType) continue;
            if (fieldOfView != null)
            {
                fieldOfView.viewRadius = guns[i].radius;
                fieldOfView.viewAngle = guns[i].angle;
            }
            attackSpeed = guns[i].attackSpeed;
            break;
        }
        if (wander) SetTarget();
        else
        {
            canMove = true;
            animator?.SetBool("Move", false);
            ChangeGunPosition(GunPositions.Idle);
        }
    }

    protected override void Update()
    {
        float now = Time.time;
        if (ignoring && now >= ignoreAt) GiveUp();
        if (patrolPausing && now >= patrolResumeAt) EndPatrolPause();

        if (canMove && !dead)
        {
            if (hasTarget)
            {
                // Out of play the guard keeps its aim where it was.
                if (playerTransform != null && scr.opponentsActive) targetPoint = playerTransform.position;
                if (wander && agent != null && agent.enabled) agent.SetDestination(targetPoint);
                TurnTowardsTarget();
            }
            else if (wander)
            {
                if (Vector3.DistanceSquared(myTransform.position, targetPoint) <= stopDistance) SetTarget();
            }
            else
            {
                TurnTowardsTarget();
                if (now > nextTime)
                {
                    nextTime = now + LookInterval;
                    SetLookTarget();
                }
            }
        }
        if (hasText) PlaceText();
    }

    void TurnTowardsTarget()
    {
        Vector3 d = targetPoint - myTransform.position;
        if (d.LengthSquared() < 1e-8f) return;
        Quaternion wanted = scr.LookAt(myTransform.position, targetPoint);
        myTransform.rotation = MathX.Lerp(myTransform.rotation, wanted, Math.Clamp(aimSpeed * Time.deltaTime, 0f, 1f));
    }

    /// <summary>The patrol step: pause, then walk on to the next point.</summary>
    public void SetTarget()
    {
        canMove = false;
        if (agent != null && agent.enabled) agent.velocity = Vector3.Zero;
        animator?.SetBool("Move", false);
        ChangeGunPosition(GunPositions.Idle);
        patrolPausing = true;
        patrolResumeAt = Time.time + waitTimeBeforeMoveAgain;
        // A pause of no length still ends in the next frame, as a routine's wait would.
        if (waitTimeBeforeMoveAgain <= 0f) patrolResumeAt = Time.time + 1e-6f;
    }

    void StopPatrolStep() => patrolPausing = false;

    void EndPatrolPause()
    {
        patrolPausing = false;
        AdvancePoint();
        if (agent != null)
        {
            agent.speed = speed;
            if (agent.enabled && agent.isOnNavMesh) agent.SetDestination(targetPoint);
        }
        canMove = true;
        animator?.SetBool("Move", true);
        ChangeGunPosition(GunPositions.Moving);
        SetConeColor(scr.scanColor);
        ReleaseText();
    }

    void AdvancePoint()
    {
        if (targetPoints.Count == 0) return;
        currentWanderIndex += 1;
        if (currentWanderIndex >= targetPoints.Count) currentWanderIndex = 0;
        targetPoint = targetPoints[currentWanderIndex];
    }

    /// <summary>A standing guard's next look point.</summary>
    public void SetLookTarget()
    {
        AdvancePoint();
        SetConeColor(scr.scanColor);
        ReleaseText();
    }

    /// <summary>The cone sees the player: stop, face it, "!" and attack after the delay.</summary>
    public void HasTarget()
    {
        if (dead) return;
        if (!hasTarget) Sounds.Play(SoundKind.Alert);
        hasTarget = true;
        StopPatrolStep();
        canMove = true;
        SetConeColor(scr.targetedColor);
        if (wander && agent != null && agent.enabled && playerTransform != null) agent.SetDestination(playerTransform.position);
        if (agent != null) agent.speed = 0f;
        animator?.SetBool("Move", false);
        Invoke(nameof(AttackAnim), attackDelay);
        if (animator != null) animator.speed = attackSpeed;
        if (!hasText) TakeText();
        if (myText != null && hasText) myText.text = "!";
    }

    /// <summary>The player moves again after hiding: exactly an alert.</summary>
    public void ContinueAttacking() => HasTarget();

    void AttackAnim()
    {
        if (dead) return;
        ChangeGunPosition(GunPositions.Attack);
        animator?.SetBool("Attack", true);
    }

    /// <summary>The cone lost the player: "?" and search the last seen spot.</summary>
    public void NoTarget()
    {
        if (dead) return;
        if (hasTarget) SetConeColor(scr.warningColor);
        hasTarget = false;
        // A guard that lost the player does not go on to shoot at where it was.
        CancelInvoke(nameof(AttackAnim));
        if (agent != null) agent.speed = speed;
        if (animator != null)
        {
            animator.SetBool("Move", wander);
            animator.speed = 1f;
            animator.SetBool("Attack", false);
        }
        ChangeGunPosition(GunPositions.Idle);
        nextTime = Time.time + LookInterval;
        if (hasText && myText != null) myText.text = "?";
    }

    /// <summary>The player died: give up after a second.</summary>
    public void Ignore()
    {
        if (dead) return;
        ignoring = true;
        ignoreAt = Time.time + 1f;
    }

    void GiveUp()
    {
        ignoring = false;
        if (dead) return;
        hasTarget = false;
        CancelInvoke(nameof(AttackAnim));
        SetConeColor(scr.warningColor);
        if (agent != null && agent.enabled) agent.ResetPath();
        animator?.SetBool("Move", false);
        animator?.SetBool("Attack", false);
        ChangeGunPosition(GunPositions.Idle);
        nextTime = Time.time + LookInterval;
        if (wander) SetTarget();
        if (hasText && myText != null) myText.text = "?";
    }

    /// <summary>Halt at once (level won or player died). A patrol pause under way still ends.</summary>
    public void Stop()
    {
        hasTarget = false;
        CancelInvoke(nameof(AttackAnim));
        SetConeColor(scr.scanColor);
        if (agent != null)
        {
            agent.speed = 0f;
            if (agent.enabled && agent.isOnNavMesh) agent.ResetPath();
        }
        if (animator != null)
        {
            animator.SetBool("Move", false);
            animator.SetBool("Attack", false);
            animator.speed = 1f;
        }
        ChangeGunPosition(GunPositions.Idle);
        if (hasText && myText != null) myText.text = "";
    }

    /// <summary>One shot, from the attack animation's event.</summary>
    public void Shoot()
    {
        if (dead || !scr.opponentsActive) return;
        bullet = scr.GetBulllet();
        if (bullet == null) return;
        Vector3 from = muzzle != null ? muzzle.position : myTransform.position + MathX.Up;
        Vector3 to = (playerTransform != null ? playerTransform.position : from) + MathX.Up;
        bullet.Shoot(from, to, this);
        flashParticle?.Play();
        Sounds.Play(SoundKind.Shot, 0.7f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.gameObject.tag)
        {
            case Tags.Water: Die(EnemyDeathTypes.Drown); break;
            case Tags.Laser: Die(EnemyDeathTypes.Normal); break;
        }
    }

    public void Die(EnemyDeathTypes deathType)
    {
        if (dead) return;
        dead = true;
        this.deathType = deathType;
        Log.Info(DeathLine(deathType));
        SetLayer(gameObject, DeadLayer);
        for (int i = 0; i < outlines.Length; i++) outlines[i].enabled = false;
        StopAllCoroutines();
        CancelInvoke();
        patrolPausing = false;
        ignoring = false;
        if (fieldOfView != null)
        {
            fieldOfView.StopAllCoroutines();
            if (fieldOfView.viewMeshFilter != null) fieldOfView.viewMeshFilter.gameObject.SetActive(false);
            fieldOfView.enabled = false;
        }
        if (agent != null) agent.enabled = false;

        switch (deathType)
        {
            case EnemyDeathTypes.Normal:
            case EnemyDeathTypes.Poison:
                animator?.SetTrigger("Die");
                animator?.SetFloat("DeathBlend", 0f);
                break;
            case EnemyDeathTypes.Drown:
                animator?.SetTrigger("Die");
                animator?.SetFloat("DeathBlend", 1f);
                break;
            case EnemyDeathTypes.Smash:
                if (animator != null) animator.enabled = false;
                modelsTransfrom.localScale = new Vector3(deathScale, 0.1f, deathScale);
                break;
            case EnemyDeathTypes.Push:
                animator?.SetTrigger("Die");
                animator?.SetFloat("DeathBlend", 2f);
                if (myRigidbody != null)
                {
                    if (pushBody != null) pushBody.enabled = true;
                    myRigidbody.isKinematic = false;
                    Vector3 fwd = scr.player != null ? scr.player.transform.forward : myTransform.forward;
                    myRigidbody.AddForce(fwd * 50f + MathX.Up * 30f);
                }
                break;
            case EnemyDeathTypes.Bullet:
                animator?.SetTrigger("Die");
                animator?.SetFloat("DeathBlend", Engine.random.Range(3, 8));
                break;
        }
        hurtParticle?.Play();

        if (poisonMaterial != null && (int)type < enemyVariables.Count)
        {
            var parts = enemyVariables[(int)type].renderer;
            for (int i = 0; i < parts.Count; i++)
            {
                posisonMaterials = PoisonLook(parts[i].sharedMaterials.Count);
                parts[i].sharedMaterials = posisonMaterials;
            }
        }
        dyingParticle?.Play();
        scr.enemiesInRange.Remove(this);
        ReleaseText();
        scr.mainCamera?.CameraShake(ShakeTypes.Medium);
    }

    // A death's log line and the poisoned look, made while the level loads: a kill in play allocates nothing.
    Log.Line[] deathLines = Array.Empty<Log.Line>();
    readonly List<Material[]> poisonLooks = new(2);

    void PrepareDeath()
    {
        var kinds = Enum.GetValues<EnemyDeathTypes>();
        deathLines = new Log.Line[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) deathLines[i] = Log.Prebuilt($"death: guard {type} with {gunType} ({kinds[i]})");
        if (poisonMaterial == null || (int)type >= enemyVariables.Count) return;
        var parts = enemyVariables[(int)type].renderer;
        for (int i = 0; i < parts.Count; i++) PoisonLook(parts[i].sharedMaterials.Count);
    }

    Log.Line DeathLine(EnemyDeathTypes d) =>
        (uint)d < (uint)deathLines.Length ? deathLines[(int)d] : Log.Prebuilt($"death: guard {type} with {gunType} ({d})");

    /// <summary>The poisoned look for a part of <paramref name="slots"/> materials (one array per size, shared by the parts).</summary>
    Material[] PoisonLook(int slots)
    {
        slots = Math.Max(1, slots);
        for (int i = 0; i < poisonLooks.Count; i++) if (poisonLooks[i].Length == slots) return poisonLooks[i];
        var look = new Material[slots];
        Array.Fill(look, poisonMaterial!);
        poisonLooks.Add(look);
        return look;
    }

    static void SetLayer(GameObject g, int layer)
    {
        g.layer = layer;
        var t = g.transform;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).gameObject, layer);
    }

    void ChangeGunPosition(GunPositions pose)
    {
        gunPosition = pose;
        Log.Debug(PoseName(pose));
        if (gunParent == null) return;
        switch (pose)
        {
            case GunPositions.Idle:
                if (usingShield) Pose(new Vector3(-0.65f, -0.23f, 0.85f), new Vector3(48.96f, 147.686f, -80.691f));
                else Pose(new Vector3(-0.087f, 0.109f, 0.047f), new Vector3(301.691f, 153.781f, 278.263f));
                break;
            case GunPositions.Moving:
                if (usingShield) Pose(new Vector3(-0.49f, -0.57f, 1.02f), new Vector3(35.535f, 144.104f, -91.732f));
                else Pose(new Vector3(-0.087f, 0.109f, 0.047f), new Vector3(288.79f, 194.171f, 251.221f));
                break;
            case GunPositions.Attack:
                Pose(new Vector3(-0.158f, -0.15f, 0.194f), new Vector3(20.186f, 131.137f, 239.206f));
                break;
        }
    }

    static string PoseName(GunPositions p) => p switch { GunPositions.Idle => "Idle", GunPositions.Moving => "Moving", _ => "Attack" };

    void Pose(Vector3 pos, Vector3 euler) => gunParent.SetLocalPositionAndRotation(pos, MathX.Euler(euler));

    void SetConeColor(Color c)
    {
        if (fieldOfView != null && fieldOfView.material != null) fieldOfView.material.color = c;
    }

    void TakeText()
    {
        if (scr.enemyTexts.Count == 0) return; // an empty pool only costs the alert its sign
        myText = scr.enemyTexts[0];
        scr.enemyTexts.RemoveAt(0);
        hasText = true;
        myText.gameObject.SetActive(true); // the pool's texts wait hidden
        PlaceText();
    }

    void ReleaseText()
    {
        if (!hasText || myText == null) return;
        myText.text = "";
        myText.gameObject.SetActive(false);
        scr.enemyTexts.Add(myText);
        hasText = false;
    }

    void PlaceText()
    {
        if (myText == null || scr.cam == null) return;
        var p = scr.cam.WorldToScreenPoint(myTransform.position + MathX.Up * TextHeight);
        if (myText.GetComponent<ScreenEdgeMarker>() is { } edge) edge.Place(p);
        else UiPlacement.PlaceAtScreenPoint(myText.gameObject, new Vector2(p.X, p.Y));
    }
}
