/*
 * Assembles guards and watchtowers from scaled primitive meshes and wires the finished nodes into
 * their Enemy and Watchtower components. Guard builds the root with its colliders and view cone,
 * then calls Body and Gun in enum order to fill the enemy's variant lists. The bodies share one
 * animator controller, whose state names and lengths GuardMotion repeats when it poses the torso
 * and legs built here. Meshes and materials are created on first use and kept in static fields, so
 * a change to one shows on everything that uses it. Tower stands apart from the guard code and
 * sets up the lamp, the sweep points and two trigger zones.
 */
using System.Numerics;
using Platform;
using static GlobalSettings;
using static Game.Modeling.Shapes;

namespace Game.Modeling;

/// <summary>
/// The guards (four bodies, six guns and the shield, as variant children), their cones, and the
/// watchtower with its spot; in the same soft low-poly style as the rest of the level.
/// </summary>
public static class GuardModels
{
    /// <summary>
    /// Built once when the class is initialised and given to the animator of each body. The builder
    /// reads ShotTime, which is a constant, so the order of the static fields does not matter to
    /// it.
    /// </summary>
    public static AnimatorController GuardController { get; } = BuildGuardController();

    /// <summary>
    /// The sphere that holds a guard's model in every pose, and its widest part. It is centred on
    /// the feet: every fall turns the body about them, so nothing gets further from there than a
    /// standing guard's raised shield or antenna.
    /// </summary>
    public static readonly Vector3 ModelCenter = Vector3.Zero;
    /// <summary>
    /// Both go to the ModelBounds in Guard. GuardMotion has its own reach of 2.5 around a point
    /// above the feet for its view test, so a larger model needs that number checked too.
    /// </summary>
    public const float ModelRadius = 2.4f, WidestPart = 1.15f;

    /// <summary>Seconds into the attack loop at which the shot fires.</summary>
    public const float ShotTime = 0.25f;

    /// <summary>
    /// GuardMotion switches on the state names as plain strings and falls back to the idle sway for
    /// a name it does not know, so renaming a state here silently loses its pose.
    /// </summary>
    static AnimatorController BuildGuardController()
    {
        var c = new AnimatorController { name = "Guard" };
        // DeathBlend steers no transition. GuardMotion rounds it to pick the fall: 0 backwards, 1
        // sinking, 2 forward, and other values a knock turned by (blend - 5) * 40 degrees, so 3
        // gives -80 and 7 gives 80.
        c.Bool("Move").Bool("Attack").Trigger("Die").Float("DeathBlend");
        // The lengths 1.8, 0.6 and 0.7 are written again in GuardMotion as the periods of the
        // sway, the stride and the recoil. Change them in both places, or the motion jumps where
        // the loop restarts.
        c.State("Idle", 1.8f);
        c.State("Walk", 0.6f);
        var attack = c.State("Attack", 0.7f);
        // The recoil in GuardMotion is timed from the same constant, so shot and kick stay
        // together. Before the shot it wraps to the previous loop: at 0.1 s, 0.1 - 0.25 + 0.7 =
        // 0.55 s have passed and the kick has all but faded.
        attack.events.Add(new AnimationEvent { time = ShotTime, function = "Attack" });
        // GuardMotion completes the fall in the first 0.5 s and holds it from then on. The pose
        // follows the state's time, so a looping state could stand the body up again.
        c.State("Die", 1f, loop: false);
        c.Transition("Idle", "Walk", AnimatorController.If("Move")).duration = 0.1f;
        c.Transition("Walk", "Idle", AnimatorController.IfNot("Move")).duration = 0.15f;
        c.Transition("Idle", "Attack", AnimatorController.If("Attack")).duration = 0.05f;
        c.Transition("Walk", "Attack", AnimatorController.If("Attack")).duration = 0.05f;
        // Attack leads back only to Idle, so a guard that stops shooting while it moves passes
        // through Idle before it walks.
        c.Transition("Attack", "Idle", AnimatorController.IfNot("Attack")).duration = 0.15f;
        // No blend time, so the fall starts at once. No transition names Die as its source, which
        // leaves a dead guard lying.
        c.Transition("*", "Die", AnimatorController.If("Die")).duration = 0f;
        return c;
    }

    // Guards come in crowds: lighter spheres and limbs than the creature's keep their triangles (and rims) few.
    static Mesh? ball, limb;
    /// <summary>
    /// One mesh serves the round parts of all guards; their sizes come from the scale passed to
    /// Part.
    /// </summary>
    static Mesh Ball => ball ??= Mesh.Sphere(9);
    static Mesh Limb => limb ??= Mesh.Capsule(8);

    static Material? cone, spot, poison;
    /// <summary>The cone's surface: tinted and see-through; each guard colours its own copy.</summary>
    public static Material ConeMaterial => cone ??= new Material(new Color(1f, 0.96f, 0.85f, 0.55f), transparent: true) { name = "cone", unlit = true };
    /// <summary>
    /// Has the cone's colour but is a separate material, so tinting one leaves the other alone. The
    /// discs of all towers share it.
    /// </summary>
    public static Material SpotMaterial => spot ??= new Material(new Color(1f, 0.96f, 0.85f, 0.55f), transparent: true) { name = "towerSpot", unlit = true };
    public static Material PoisonMaterial => poison ??= new Material(new Color(0.55f, 0.78f, 0.35f, 1f)) { name = "poison" };

    /// <summary>
    /// A guard standing at <paramref name="position"/> with every body and gun; the points are where it
    /// patrols or looks. Which body it wears and which gun it holds are its designer values.
    /// </summary>
    public static Enemy Guard(Transform parent, string name, Vector3 position, float yaw, IReadOnlyList<Vector3> points)
    {
        var root = Node(name, parent, position);
        root.transform.localRotation = MathX.Euler(0, yaw, 0);
        root.tag = Tags.Enemy;
        root.layer = GameLayers.Enemy;

        // The agent steers the root, and the models, cone and colliders follow as its children.
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f;
        agent.angularSpeed = 360f;
        agent.acceleration = 20f;
        agent.avoidancePriority = 50;
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic, so that physics forces do not compete with the agent for the guard's
        // position.
        rb.isKinematic = true;
        rb.mass = 0.2f;
        // Two capsules stand on the feet, each with its centre at half its height, so change the
        // two values together. This one is the larger and a trigger, so it detects overlaps
        // without blocking anything.
        var reach = root.AddComponent<CapsuleCollider>();
        reach.isTrigger = true;
        reach.radius = 0.45f;
        reach.height = 1.7f;
        reach.center = new Vector3(0, 0.85f, 0);
        var solid = root.AddComponent<CapsuleCollider>();
        solid.radius = 0.35f;
        solid.height = 1.6f;
        solid.center = new Vector3(0, 0.8f, 0);
        // The solid capsule starts switched off and is handed to the Enemy below as pushBody.
        solid.enabled = false;

        // Raised 0.04 so that the flat cone does not flicker against the floor. It gets no mesh
        // here; the renderer is passed to FieldOfView.
        var view = Node("ViewMesh", root.transform, new Vector3(0, 0.04f, 0));
        var viewRenderer = view.AddComponent<MeshRenderer>();
        viewRenderer.sharedMaterial = ConeMaterial;
        viewRenderer.castShadows = false;
        viewRenderer.receiveShadows = false;
        var fov = root.AddComponent<FieldOfView>();
        fov.viewMeshFilter = viewRenderer;
        var enemy = root.AddComponent<Enemy>();
        enemy.pushBody = solid;
        enemy.poisonMaterial = PoisonMaterial;

        // Bodies and guns hang under this node, while the cone, the effects and the points stay
        // outside it and so outside its bounds.
        var models = Node("Models", root.transform);
        enemy.modelsTransfrom = models.transform;
        // Every body, gun and fall fits (GuardBoundsTests tries them all); off screen the whole model is skipped at once.
        var bounds = models.AddComponent<ModelBounds>();
        bounds.center = ModelCenter;
        bounds.radius = ModelRadius;
        bounds.widestPart = WidestPart;
        // The list index equals the enum value. A new body needs this count raised and its own
        // cases in Body, or it comes out as the steel guard.
        for (int i = 0; i < 4; i++) enemy.enemyVariables.Add(Body(models.transform, (Enemies)i, enemy));
        // The guns belong to the guard and not to a body, so one set serves all four bodies; each
        // body only records where its hand is.
        var gunParent = Node("GunParent", models.transform);
        enemy.gunParent = gunParent.transform;
        // Seven entries: six guns, and the shield, which is the default case in Gun.
        for (int i = 0; i < 7; i++) enemy.guns.Add(Gun(gunParent.transform, (Guns)i));
        root.AddComponent<ModelOutline>();

        // The effects hang from the root. GuardMotion turns only the body's own node in a fall, so
        // they stay upright.
        enemy.flashParticle = Effects.Flash(root.transform);
        enemy.hurtParticle = Effects.Sparkle(root.transform, new Vector3(0, 1f, 0), new Color(1f, 0.4f, 0.3f, 1f));
        enemy.dyingParticle = Effects.Puff(root.transform, new Color(0.65f, 0.9f, 0.45f, 0.9f));

        // The guard reads its points once before it first moves, so they can sit under it.
        var pts = Node("Points", root.transform);
        for (int i = 0; i < points.Count; i++)
        {
            var p = Node($"Point {i}", pts.transform);
            // Set as a world position after parenting, so the guard's own place and yaw do not
            // shift the point. With an empty list no targets are added.
            p.transform.position = points[i];
            enemy.targetTransforms.Add(p.transform);
        }
        return enemy;
    }

    // Body shapes: suit colour, trim, head gear; each reads differently at a glance.
    static Enemy.EnemyVariables Body(Transform parent, Enemies kind, Enemy enemy)
    {
        // This node's origin lies at the feet. GuardMotion overwrites its local position and
        // rotation while posing, so an offset set here would be lost.
        var root = Node(kind.ToString(), parent);
        var anim = root.AddComponent<Animator>();
        anim.controller = GuardController;
        var events = root.AddComponent<AnimationEventController>();
        events.enemy = enemy;
        var v = new Enemy.EnemyVariables { gameObject = root, animator = anim };
        // The head, arms and gun holder hang from the torso, so its bob, tilt and recoil carry
        // them along. The legs hang from the body's root and are moved separately.
        var torso = Node("Torso", root.transform, new Vector3(0, 0.95f, 0));
        var t = torso.transform;
        (string suit, string trim, float w, float h) = kind switch
        {
            Enemies.Enemy1 => ("guardOlive", "guardOliveDark", 0.62f, 0.62f),
            Enemies.Enemy2 => ("guardNavy", "guardNavyDark", 0.5f, 0.74f),
            Enemies.Enemy3 => ("guardMaroon", "guardMaroonDark", 0.78f, 0.6f),
            _ => ("guardSteel", "guardSteelDark", 0.6f, 0.66f),
        };
        // Lists the part's renderer in the variant. A part built without this call is drawn but
        // missing from that list, and the part must have a MeshRenderer.
        void Add(GameObject g) => v.renderer.Add(g.GetComponent<MeshRenderer>()!);
        if (kind == Enemies.Enemy4) Add(Part("Chest", t, Box, suit, Vector3.Zero, new Vector3(w, h, w * 0.7f)));
        else Add(Part("Chest", t, Ball, suit, Vector3.Zero, new Vector3(w, h, w * 0.8f)));
        Add(Part("Belt", t, Box, trim, new Vector3(0, -h * 0.32f, 0), new Vector3(w * 0.95f, 0.1f, w * 0.78f)));
        // Placed from the torso's height, so the head gear below fits every build. For Enemy2,
        // 0.74 * 0.5 + 0.24 = 0.61 above the torso's centre, or 1.56 above the feet.
        var head = Node("Head", t, new Vector3(0, h * 0.5f + 0.24f, 0)).transform;
        string skin = kind == Enemies.Enemy4 ? "guardSteel" : "guardSkin";
        Add(Part("Face", head, Ball, skin, Vector3.Zero, new Vector3(0.44f, 0.44f, 0.42f)));
        switch (kind)
        {
            case Enemies.Enemy1: // round helmet
                Add(Part("Helmet", head, Ball, trim, new Vector3(0, 0.1f, -0.02f), new Vector3(0.52f, 0.34f, 0.52f)));
                Add(Part("Brim", head, Cylinder, trim, new Vector3(0, 0.04f, 0.02f), new Vector3(0.56f, 0.04f, 0.56f)));
                break;
            case Enemies.Enemy2: // peaked cap
                Add(Part("Cap", head, Cylinder, trim, new Vector3(0, 0.2f, 0), new Vector3(0.44f, 0.12f, 0.44f)));
                Add(Part("Peak", head, Box, "guardBlack", new Vector3(0, 0.15f, 0.22f), new Vector3(0.3f, 0.03f, 0.16f)));
                break;
            case Enemies.Enemy3: // beret and a beard
                Add(Part("Beret", head, Ball, trim, new Vector3(0.05f, 0.2f, -0.02f), new Vector3(0.46f, 0.14f, 0.46f), new Vector3(0, 0, -12)));
                Add(Part("Beard", head, Ball, "guardBlack", new Vector3(0, -0.12f, 0.14f), new Vector3(0.3f, 0.18f, 0.2f)));
                break;
            default: // visor and antenna
                Add(Part("Visor", head, Box, "guardVisor", new Vector3(0, 0.03f, 0.19f), new Vector3(0.36f, 0.12f, 0.08f)));
                Add(Part("Antenna", head, Cylinder, trim, new Vector3(0.12f, 0.3f, 0), new Vector3(0.04f, 0.2f, 0.04f)));
                Add(Part("Bulb", head, Ball, "guardVisor", new Vector3(0.12f, 0.42f, 0), new Vector3(0.08f, 0.08f, 0.08f)));
                break;
        }
        // Enemy4 has a visor across its face in place of eyes.
        if (kind != Enemies.Enemy4)
        {
            Add(Part("EyeL", head, Ball, "eyePupil", new Vector3(-0.09f, 0.02f, 0.2f), new Vector3(0.06f, 0.08f, 0.04f)));
            Add(Part("EyeR", head, Ball, "eyePupil", new Vector3(0.09f, 0.02f, 0.2f), new Vector3(0.06f, 0.08f, 0.04f)));
        }
        // The shoulders follow the body's width: 0.55 * 0.5 = 0.275 to each side for Enemy2, about
        // 0.43 for the broad Enemy3. The roll is mirrored between left and right.
        var armL = Part("ArmL", t, Limb, suit, new Vector3(-w * 0.55f, 0.02f, 0.1f), new Vector3(0.16f, 0.22f, 0.16f), new Vector3(60, 0, 10));
        var armR = Part("ArmR", t, Limb, suit, new Vector3(w * 0.55f, 0.02f, 0.1f), new Vector3(0.16f, 0.22f, 0.16f), new Vector3(60, 0, -10));
        Add(armL); Add(armR);
        // In front of the body on its right, further out on a wider one. As a child of the torso
        // it kicks back with each shot.
        var hand = Node("GunHolder", t, new Vector3(w * 0.35f, -0.05f, 0.42f));
        v.gunHolder = hand.transform;
        var legL = Part("LegL", root.transform, Limb, trim, new Vector3(-0.14f, 0.3f, 0), new Vector3(0.2f, 0.3f, 0.2f));
        var legR = Part("LegR", root.transform, Limb, trim, new Vector3(0.14f, 0.3f, 0), new Vector3(0.2f, 0.3f, 0.2f));
        Add(legL); Add(legR);
        Add(Part("BootL", root.transform, Box, "guardBlack", new Vector3(-0.14f, 0.06f, 0.05f), new Vector3(0.2f, 0.12f, 0.3f)));
        Add(Part("BootR", root.transform, Box, "guardBlack", new Vector3(0.14f, 0.06f, 0.05f), new Vector3(0.2f, 0.12f, 0.3f)));

        // GuardMotion reads the rest positions of these parts in its Start and poses relative to
        // them, so the parts must be placed and the references set before then.
        var motion = root.AddComponent<GuardMotion>();
        motion.animator = anim;
        motion.torso = t;
        motion.legL = legL.transform;
        motion.legR = legR.transform;
        return v;
    }

    /// <summary>One gun model; its first child is the muzzle (for the shield, the first child's first child).</summary>
    static Enemy.GunVariables Gun(Transform parent, Guns kind)
    {
        var root = Node(kind.ToString(), parent);
        var t = root.transform;
        // Radius, angle and attack speed come from the table; the shapes below affect only the
        // looks and the muzzle's place.
        var entry = GunTable.Of(kind);
        var g = new Enemy.GunVariables { type = kind, gameObject = root, radius = entry.radius, angle = entry.angle, attackSpeed = entry.attackSpeed };
        // The muzzle first, so it is the first child.
        switch (kind)
        {
            case Guns.Gun1: // pistol: short reach, quick
                Node("Muzzle", t, new Vector3(0, 0.05f, 0.24f));
                Part("Slide", t, Box, "gunDark", new Vector3(0, 0.05f, 0.08f), new Vector3(0.08f, 0.09f, 0.3f));
                Part("Grip", t, Box, "gunWood", new Vector3(0, -0.05f, -0.02f), new Vector3(0.07f, 0.16f, 0.08f), new Vector3(-15, 0, 0));
                break;
            case Guns.Gun2: // rifle
                // Level with the barrel's front end: centre 0.3 plus half of 0.64 is 0.62. Move
                // the muzzle whenever the barrel changes.
                Node("Muzzle", t, new Vector3(0, 0.04f, 0.62f));
                Part("Barrel", t, Box, "gunDark", new Vector3(0, 0.04f, 0.3f), new Vector3(0.06f, 0.06f, 0.64f));
                Part("Stock", t, Box, "gunWood", new Vector3(0, 0f, -0.1f), new Vector3(0.09f, 0.14f, 0.3f));
                Part("Mag", t, Box, "gunDark", new Vector3(0, -0.1f, 0.12f), new Vector3(0.06f, 0.16f, 0.08f));
                break;
            case Guns.Gun3: // shotgun: wide and close
                Node("Muzzle", t, new Vector3(0, 0.05f, 0.5f));
                // The 90 degree pitch lays the cylinder along z, where its y scale counts as half
                // the length: 0.24 + 0.26 = 0.5, the muzzle's z.
                Part("BarrelL", t, Cylinder, "gunDark", new Vector3(-0.035f, 0.05f, 0.24f), new Vector3(0.06f, 0.26f, 0.06f), new Vector3(90, 0, 0));
                Part("BarrelR", t, Cylinder, "gunDark", new Vector3(0.035f, 0.05f, 0.24f), new Vector3(0.06f, 0.26f, 0.06f), new Vector3(90, 0, 0));
                Part("Stock", t, Box, "gunWood", new Vector3(0, 0f, -0.1f), new Vector3(0.1f, 0.13f, 0.26f));
                break;
            case Guns.Gun4: // submachine gun: fast
                Node("Muzzle", t, new Vector3(0, 0.05f, 0.36f));
                Part("Body", t, Box, "gunDark", new Vector3(0, 0.05f, 0.12f), new Vector3(0.1f, 0.12f, 0.36f));
                Part("Mag", t, Box, "gunOrange", new Vector3(0, -0.1f, 0.14f), new Vector3(0.06f, 0.22f, 0.07f), new Vector3(10, 0, 0));
                Part("Grip", t, Box, "gunDark", new Vector3(0, -0.06f, -0.02f), new Vector3(0.07f, 0.14f, 0.07f));
                break;
            case Guns.Gun5: // blaster with rings
                Node("Muzzle", t, new Vector3(0, 0.06f, 0.42f));
                Part("Core", t, Cylinder, "gunTeal", new Vector3(0, 0.06f, 0.16f), new Vector3(0.12f, 0.2f, 0.12f), new Vector3(90, 0, 0));
                Part("Ring1", t, Cylinder, "gunDark", new Vector3(0, 0.06f, 0.26f), new Vector3(0.18f, 0.03f, 0.18f), new Vector3(90, 0, 0));
                Part("Ring2", t, Cylinder, "gunDark", new Vector3(0, 0.06f, 0.34f), new Vector3(0.16f, 0.03f, 0.16f), new Vector3(90, 0, 0));
                Part("Grip", t, Box, "gunDark", new Vector3(0, -0.06f, 0.02f), new Vector3(0.08f, 0.14f, 0.08f));
                break;
            case Guns.Gun6: // sniper: long and narrow
                Node("Muzzle", t, new Vector3(0, 0.04f, 0.86f));
                Part("Barrel", t, Cylinder, "gunDark", new Vector3(0, 0.04f, 0.42f), new Vector3(0.045f, 0.44f, 0.045f), new Vector3(90, 0, 0));
                Part("Scope", t, Cylinder, "gunTeal", new Vector3(0, 0.13f, 0.14f), new Vector3(0.06f, 0.12f, 0.06f), new Vector3(90, 0, 0));
                Part("Stock", t, Box, "gunWood", new Vector3(0, 0f, -0.12f), new Vector3(0.09f, 0.14f, 0.32f));
                break;
            default: // riot shield with a pistol behind it
                {
                    // The carry pose turns the holder far round; the mount undoes the resting pose so
                    // the shield stands upright in front of the guard while it watches and walks.
                    var rest = Quaternion.Inverse(MathX.Euler(48.96f, 147.686f, -80.691f));
                    var mount = Node("Mount", t);
                    // Cancels a holder turned by those angles and resting at (-0.65, -0.23, 0.85).
                    // Subtracting that position and applying the inverse turn makes the mount end
                    // up unrotated at (-0.25, 0.05, 0.2). If the carry pose changes, the angles
                    // and the subtracted vector must change with it.
                    mount.transform.SetLocalPositionAndRotation(Vector3.Transform(new Vector3(-0.25f, 0.05f, 0.2f) - new Vector3(-0.65f, -0.23f, 0.85f), rest), rest);
                    var m = mount.transform;
                    // At 0.43 it lies beyond the shield's front face at 0.33, so shots start clear
                    // of the shield.
                    Node("Muzzle", m, new Vector3(0.12f, 0.12f, 0.43f)); // the mount's first child
                    var pistol = Node("Pistol", m, new Vector3(0.12f, 0.1f, 0.25f));
                    Part("Slide", pistol.transform, Box, "gunDark", new Vector3(0, 0.02f, 0.04f), new Vector3(0.07f, 0.08f, 0.24f));
                    Part("Shield", m, Box, "shield", new Vector3(0, 0.1f, 0.3f), new Vector3(0.62f, 0.9f, 0.06f));
                    // The window and the stripe are 0.02 thick and centred at 0.34, so their backs
                    // rest on the shield's front face at 0.33.
                    Part("Window", m, Box, "guardVisor", new Vector3(0, 0.36f, 0.34f), new Vector3(0.36f, 0.1f, 0.02f));
                    Part("Stripe", m, Box, "gunOrange", new Vector3(0, -0.16f, 0.34f), new Vector3(0.62f, 0.07f, 0.02f));
                    break;
                }
        }
        return g;
    }

    /// <summary>A watchtower at <paramref name="position"/> sweeping its spot between two ground points (in the tower's parent space).</summary>
    public static Watchtower Tower(Transform parent, string name, Vector3 position, Vector3 lineStart, Vector3 lineEnd, float spotRadius, float range)
    {
        // The sweep mixes the local positions of the line ends, the guide and the spot: one shared parent at the ground.
        var root = Node(name, parent, position);
        var tower = root.AddComponent<Watchtower>();
        var legs = Node("Legs", root.transform);
        // The frame is marked static because it does not move; the turning head is kept out of
        // this node.
        legs.isStatic = true;
        // Stepping by 2 visits only -1 and 1, giving four corners. The signs of the tilt lean each
        // leg inwards: at x = z = 1 the foot stands about 0.66 out and the top about 0.34.
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                Part("Leg", legs.transform, Box, "towerWood", new Vector3(0.5f * x, 1.5f, 0.5f * z), new Vector3(0.16f, 3f, 0.16f), new Vector3(-6f * z, 0, 6f * x), isStatic: true);
        Part("Deck", legs.transform, Box, "towerWood", new Vector3(0, 3.05f, 0), new Vector3(1.5f, 0.14f, 1.5f), isStatic: true);
        Part("Rail", legs.transform, Box, "towerDark", new Vector3(0, 3.35f, 0), new Vector3(1.56f, 0.08f, 1.56f), isStatic: true);
        Part("Roof", legs.transform, Box, "towerRoof", new Vector3(0, 4.3f, 0), new Vector3(1.8f, 0.16f, 1.8f), isStatic: true);
        Part("Post", legs.transform, Box, "towerDark", new Vector3(0, 3.7f, 0), new Vector3(0.1f, 1.2f, 0.1f), isStatic: true);
        // The lamp, lens and muzzle are its children, so turning this one node aims them together.
        var turn = Node("Head", root.transform, new Vector3(0, 3.6f, 0));
        Part("Lamp", turn.transform, Cylinder, "towerDark", new Vector3(0, 0, 0.1f), new Vector3(0.4f, 0.3f, 0.4f), new Vector3(90, 0, 0));
        Part("Lens", turn.transform, Cylinder, "elevatorLamp", new Vector3(0, 0, 0.26f), new Vector3(0.32f, 0.02f, 0.32f), new Vector3(90, 0, 0), shadows: false);
        var muzzle = Node("Muzzle", turn.transform, new Vector3(0, -0.2f, 0.3f));
        tower.tower = turn.transform;
        tower.muzzle = muzzle.transform;
        tower.flashParticle = Effects.Flash(muzzle.transform);

        var ground = root.transform;
        // Turns a point in the parent's space into an offset from the tower: with the tower at
        // (10, 0, 4), (13, 0, 4) becomes (3, 0, 0). It only subtracts, so it holds while the root
        // is neither rotated nor scaled.
        Vector3 local(Vector3 w) => w - position;
        var start = Node("StartPoint", ground, local(lineStart));
        var end = Node("EndPoint", ground, local(lineEnd));
        // The scan point and the spot both begin at the start of the line.
        var scan = Node("ScanPoint", ground, local(lineStart));
        var spotNode = Node("ViewPoint", ground, local(lineStart));
        // A separate child, so that its lift and flattening scale do not affect the ViewPoint or
        // the collider on it.
        var disc = Node("Spot", spotNode.transform, new Vector3(0, 0.03f, 0));
        var spot = disc.AddComponent<MeshRenderer>();
        spot.mesh = Shapes.Cylinder;
        spot.sharedMaterial = SpotMaterial;
        spot.castShadows = false;
        // The mesh is one unit across, so the scale is the diameter: a radius of 1.5 needs 3. The
        // collider below takes the radius itself.
        disc.transform.localScale = new Vector3(spotRadius * 2f, 0.02f, spotRadius * 2f);
        spotNode.tag = Tags.TowerView;
        // Sits on the moving ViewPoint, so the tagged trigger travels with the visible disc.
        var vz = spotNode.AddComponent<CapsuleCollider>();
        vz.isTrigger = true;
        vz.radius = spotRadius;
        vz.height = 6f;
        // Fixed to the tower's root, so it stays put while the spot sweeps.
        var rangeZone = Node("RangeZone", root.transform);
        rangeZone.tag = Tags.TowerRange;
        var rz = rangeZone.AddComponent<CapsuleCollider>();
        rz.isTrigger = true;
        rz.radius = range;
        // A capsule's height includes its two round ends. Adding twice the radius leaves a
        // straight middle 8 tall, so the zone has its full radius up to 4 above the ground
        // whatever the range; a range of 10 gives a height of 28.
        rz.height = 8f + range * 2f;
        tower.startPoint = start.transform;
        tower.endPoint = end.transform;
        tower.scanPoint = scan.transform;
        tower.viewPoint = spotNode.transform;
        return tower;
    }
}
