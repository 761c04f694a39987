/*
 * Sets up the creature, plays its entrance and turns the joystick into movement. Init comes first:
 * it caches the components, starts StartRoutine and fills the lists that the timed actions draw
 * their bodies from. After that FixedUpdate calls Move, which sets the agent's velocity and
 * switches the turtle's defence and the chameleon's camouflage as walking starts and stops. Flags
 * such as canMove are shared with the timed actions, which set them to hand control back.
 */
using System.Collections;
using System.Numerics;
using Platform;
using static GlobalSettings;

/// <summary>
/// The creature the player steers. Movement lives here; contacts and timed actions are in
/// the other parts of this class.
/// </summary>
public sealed partial class Player : Component
{
    public sealed class AnimalVariables : IVariantChild<Animals>
    {
        public Animals type;
        public GameObject gameObject = null!;
        public Animator animator = null!;

        Animals IVariantChild<Animals>.variant => type;
        GameObject? IVariantChild<Animals>.variantObject => gameObject;
    }

    public Animator animator = null!;
    public MeshRenderer? chameleonHead;
    public List<MeshRenderer> chameleonBody = new();
    public Transform collectPoint = null!;
    public GameObject activeGameObject = null!;
    public Transform healthBarPosition = null!;
    public Transform collectRange = null!;
    public SphereCollider? attackRange;
    public SphereCollider? snakeRange;
    public CapsuleCollider myCollider = null!;
    public Transform coins = null!;
    public Transform keys = null!;
    public Transform startElevator = null!;
    public int layerMask = ~0;
    public List<AnimalVariables> animalVariables = new();
    public Transform? quills;
    Transform myTransform = null!;
    public NavMeshAgent agent = null!;
    public Animals previousLimbs;
    public Animals currentLimbs;
    public bool canMove;
    public bool canJump;
    public bool canAttack;
    public bool canChange = true;
    public bool nearWall;
    public bool isCamouflaged;
    public bool defense;
    public bool isMoving;
    public bool dead;
    public bool hasTarget;
    public bool enteredElevator;
    public bool needAccelerate;
    public bool snakeAttack = true, hedgehogAttack = true, turtleBounceBullet = true, bounceWhileWalking, elephantSmash = true,
        rhinoPushEnemy = true, rhinoGetDamage, birdFlyOverObstacles = true, birdTouchLaser;
    /// <summary>
    /// LaserBurn reads this at each tick; once it is false the burn doubles moveSpeed back and
    /// ends.
    /// </summary>
    bool touchedLaser;
    public ParticleSystem? moveParticle, collectParticle, hurtParticle, laserParticle, changeParticle, elephantParticle,
        birdParticle, birdDieParticle, fishParticle, waterSplashParticle, jumpParticle;
    int targetCountInRange;
    int nearWaterCount;
    int nearWallCount;
    /// <summary>
    /// The speed Move aims for, while curSpeed is the one it applies. LaserBurn halves and doubles
    /// this value in place.
    /// </summary>
    float moveSpeed;
    float curSpeed;
    public float acceleration = 3f;
    public Material? defaultMaterial1;
    public Material? defaultMaterial2;
    public Material? headMaterialTransparent;
    public Material? bodyMaterialTransparent;
    Portal? portal;
    Obstacle? door;
    GameObject healtBarTransform = null!;
    Vector3 moveVelocity;
    /// <summary>
    /// The clock of JumpSteps lives here, not in the step body, so another timed move using these
    /// fields during a jump would disturb the arc.
    /// </summary>
    float waitTime, elapsedTime;

    public float MoveSpeed { get => moveSpeed; set => moveSpeed = value; }
    public float CurSpeed => curSpeed;
    public int NearWallCount => nearWallCount;

    public void Init()
    {
        myTransform = transform;
        agent = GetComponent<NavMeshAgent>()!;
        myCollider = GetComponent<CapsuleCollider>()!;
        healtBarTransform = scr.healthBar;
        PlaceHealthBar();
        currentLimbs = Animals.Normal;
        // The first Normal entry gives the starting speed. Without one moveSpeed is left as it
        // was, which is zero unless something set it earlier.
        for (int i = 0; i < scr.animalSpecs.Count; i++)
            if (scr.animalSpecs[i].type == Animals.Normal) { moveSpeed = scr.animalSpecs[i].speed; break; }
        StartCoroutine(StartRoutine());
        PrepareRoutines();
    }

    /// <summary>The bodies of the routines events start in play, and room for what is carried, made while the level loads.</summary>
    void PrepareRoutines()
    {
        quillShots.Add(new QuillShot()); quillShots.Add(new QuillShot());
        bites.Add(new Bite()); bites.Add(new Bite());
        for (int i = 0; i < 4; i++) bounces.Add(new Bounce());
        burns.Add(new LaserBurn());
        finishes.Add(new FinishSteps());
        jumps.Add(new JumpSteps());
        PrepareChameleonLook();
        // Coins and keys are not counted apart, so each holder gets room for the whole number: 30
        // pieces reserve 30 places in both.
        int pieces = Engine.FindAll<Collectable>().Count;
        coins.ReserveChildren(pieces);
        keys.ReserveChildren(pieces);
    }

    /// <summary>The entrance: ride up in the start elevator, then walk out to the origin.</summary>
    public IEnumerator StartRoutine()
    {
        myTransform.SetParent(startElevator, true);
        // Keeps FixedUpdate from calling Move while the elevator and then the walk below place the
        // creature.
        canMove = false;
        yield return new WaitForSeconds(1f);
        scr.mainCamera.enabled = true;
        myTransform.SetParent(null, true);
        Vector3 start = myTransform.position;
        Vector3 end = Vector3.Zero;
        animator.SetBool("Move", true);
        float elapsed = 0f;
        while (elapsed < 1f)
        {
            myTransform.position = start + (end - start) * Math.Clamp(elapsed / 1f, 0f, 1f);
            elapsed += Time.deltaTime;
            yield return null;
        }
        yield return null;
        animator.SetBool("Move", false);
        // The walk wrote the position directly; from here Move steers through the agent, so it is
        // enabled before canMove lets Move run.
        agent.enabled = true;
        canMove = true;
        canJump = true;
    }

    protected override void FixedUpdate()
    {
        // While this gate is shut Move writes nothing, not even a zero velocity, so code that
        // clears canMove must itself stop the agent and the walk animation if they should stop.
        if (scr.isGameStarted && !scr.isLevelCompleted && canMove) Move();
    }

    public void Move()
    {
        moveVelocity = Vector3.Zero;
        Vector2 d = scr.joystick.Direction;
        float len = d.Length();
        if (len >= scr.joystickDistance)
        {
            isMoving = true;
            // The stick's length is kept, so a half tilt walks at half speed: d = (0.3, 0.4) has
            // length 0.5, and curSpeed 4 gives velocity (1.2, 0, 1.6), which is 2.
            moveVelocity = new Vector3(d.X, 0f, d.Y);
            animator.speed = len;
            animator.SetBool("Move", true);
            if (defense) scr.ContinueAttacking();
            defense = false;
            if (isCamouflaged)
            {
                isCamouflaged = false;
                CopyChameleonLook(defaultMaterial1, defaultMaterial2);
                scr.ContinueAttacking();
            }
            if (needAccelerate)
            {
                // Gains acceleration units per second: at 3, going from rest to 6 takes about two
                // seconds. The test comes before the addition, so the last gain may pass moveSpeed
                // by less than one step's worth.
                if (curSpeed < moveSpeed) curSpeed += acceleration * Time.fixedDeltaTime;
            }
            else curSpeed = moveSpeed;
        }
        else if (isMoving)
        {
            // Clearing this makes the branch run once per stop, so the see-through look is not
            // copied again on every step at rest.
            isMoving = false;
            animator.SetBool("Move", false);
            animator.speed = 1f;
            if (currentLimbs == Animals.Chameleon)
            {
                CopyChameleonLook(headMaterialTransparent, bodyMaterialTransparent);
                isCamouflaged = true;
            }
            else if (currentLimbs == Animals.Turtle)
            {
                defense = true;
            }
            curSpeed = 0f;
        }
        // A disabled agent is left alone; JumpSteps enables it again on landing.
        if (agent.enabled) agent.velocity = curSpeed * moveVelocity;
    }

    /// <summary>
    /// The chameleon's own materials and the room its looks copy into, made while the level loads:
    /// the see-through look is put on once and the look it had is put back exactly.
    /// </summary>
    void PrepareChameleonLook()
    {
        if (headMaterialTransparent == null && bodyMaterialTransparent == null) return;
        // The copies must be taken before the see-through look goes on, or the restore below would
        // put that look back instead.
        var head = chameleonHead != null ? new Material(chameleonHead.material) : null;
        var body = new List<Material>();
        for (int i = 0; i < chameleonBody.Count; i++)
        {
            var mats = chameleonBody[i].materials;
            // One flat list in renderer, then slot order. The restore walks the same order with n,
            // so renderers with 2 and 3 slots use entries 0 to 1 and 2 to 4.
            for (int k = 0; k < mats.Count; k++) body.Add(new Material(mats[k]));
        }
        CopyChameleonLook(headMaterialTransparent, bodyMaterialTransparent);
        if (head != null) chameleonHead!.material.CopyPropertiesFromMaterial(head);
        int n = 0;
        for (int i = 0; i < chameleonBody.Count; i++)
        {
            var mats = chameleonBody[i].materials;
            for (int k = 0; k < mats.Count; k++) mats[k].CopyPropertiesFromMaterial(body[n++]);
        }
    }

    /// <summary>
    /// Copies properties into the materials the renderers already have instead of swapping them. A
    /// null head or body leaves that part as it is; one body material fills every slot of every
    /// body renderer.
    /// </summary>
    void CopyChameleonLook(Material? head, Material? body)
    {
        if (head != null && chameleonHead != null) chameleonHead.material.CopyPropertiesFromMaterial(head);
        if (body == null) return;
        for (int i = 0; i < chameleonBody.Count; i++)
        {
            var mats = chameleonBody[i].materials;
            for (int k = 0; k < mats.Count; k++) mats[k].CopyPropertiesFromMaterial(body);
        }
    }

    protected override void LateUpdate() => PlaceHealthBar();

    void PlaceHealthBar()
    {
        // The bar field is null until Init fills it, so a LateUpdate that comes earlier does
        // nothing.
        if (healtBarTransform == null || healthBarPosition == null || scr.cam == null) return;
        var p = scr.cam.WorldToScreenPoint(healthBarPosition.position);
        UiPlacement.PlaceAtScreenPoint(healtBarTransform, new Vector2(p.X, p.Y));
    }
}
