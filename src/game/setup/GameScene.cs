/*
 * Assembles the playable scene in one pass of Build, which GameBoot registers as the scene's
 * builder. Order matters: layers are defined before an object is put on one, the flow and its
 * screens exist before the hub takes references to them, and the elevator stands before the player
 * is placed on it. The hub, a GlobalSettings component, is where the parts meet: it receives the
 * levels, designer values, interface elements, bullet pool and player. BuildPlayer makes the
 * creature with its forms, reaches, quills and effects, and the end panels are then filled into
 * the flow.
 */
using Game.Modeling;
using Game.Content;
using System.Numerics;
using Platform;
using StandardAssets;
using static GlobalSettings;

namespace Game.Setup;

/// <summary>Builds the game scene: light, camera, the hub with its level list, the player, the start elevator and the interface.</summary>
public static class GameScene
{
    /// <summary>
    /// GameBoot registers the scene under this number and compares it with the active scene's index
    /// to tell that the game scene is open.
    /// </summary>
    public const int BuildIndex = 1;
    public static readonly Vector3 StartElevatorPosition = new(0, 0, -3.2f);

    /// <summary>
    /// Needs content that has already been read. GameBoot reports the scene as fully ready only
    /// once its content is set, and reads the content first when the run starts directly in this
    /// scene.
    /// </summary>
    public static void Build(GameContent content, GameOptions options)
    {
        var s = content.settings;
        GameLayers.Define();
        // The ambient comes from the configuration, set at start-up.
        var sun = new GameObject("Sun");
        sun.transform.rotation = MathX.Euler(64f, -28f, 0f); // high and a little from the left, so shadows stay readable under things
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f, 1f);
        light.intensity = 1f;
        light.shadows = LightShadows.Soft;

        var camGo = new GameObject("Main Camera");
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = LevelThemes.MeadowSky; // the level sets its theme's sky as it is built
        var mainCamera = camGo.AddComponent<MainCamera>();
        mainCamera.enabled = false; // the entrance switches it on as the creature steps out

        // The flow first: the screens hook its start of play and its level layer.
        var flowGo = new GameObject("GameScript");
        var flow = flowGo.AddComponent<GameScript>();
        flowGo.AddComponent<EventScript>();
        if (options.watch) new GameObject("LevelWatcher").AddComponent<LevelWatcher>().content = content;
        // The returned set of interface elements is what the hub is wired to further down, so this
        // has to run before that wiring.
        var hud = GameScreens.Build(flow, s.alertTextPool, options.autoplay);

        // Touch-drag scaling and the drag tracker live on their own object.
        var touch = new GameObject("Touch");
        touch.AddComponent<StandardAssets.Settings>();
        touch.AddComponent<DeltaScript>();

        var hubGo = new GameObject("GlobalSettings");
        var hub = hubGo.AddComponent<GlobalSettings>();
        var lc = hubGo.AddComponent<LevelController>();
        hub.levelController = lc;
        // Templates are added in the order of content.levels, so the order of play set by the
        // content carries over to the controller's list.
        foreach (var (file, level) in content.levels) lc.levels.Add(new LevelTemplate(file, level));
        if (content.testLevel is { } tl) lc.testLevel = new LevelTemplate(tl.file, tl.level);
        // A level file named in the options switches the test level off even when the settings ask
        // for it, so the named file is what gets played.
        lc.spawnTestLevel = s.spawnTestLevel && options.levelFile == null;

        s.ApplyTo(hub);
        hub.mainCamera = mainCamera;
        hub.joystick = hud.joystick;
        hub.healthBar = hud.healthBar;
        hub.healthBarFill = hud.fill;
        hub.healthBarFill2 = hud.fill2;
        hub.healthBarFill3 = hud.fill3;
        hub.keyObject = hud.keyObject;
        hub.keyText = hud.keyText;
        hub.moneyObject = hud.moneyObject;
        hub.moneyText = hud.moneyText;
        hub.enemyTexts.AddRange(hud.alertTexts);

        var bullets = new GameObject("Bullets");
        // The whole pool is built here, and a bulletPool of 0 leaves it empty. BulletModel has to
        // carry a Bullet component: without one, a null would enter the pool and only fail when it
        // is used.
        for (int i = 0; i < s.bulletPool; i++) hub.bullets.Add(Models.BulletModel(bullets.transform).GetComponent<Bullet>()!);

        var elevator = Models.StartElevator(null, StartElevatorPosition);
        // Must be set before the scene's first update: EndPanelPreview, for one, checks the hub
        // for null but reads hub.player directly.
        hub.player = BuildPlayer(s.player, elevator.transform);

        // Writes the root, win panel and lose panel into the flow's record for each design version
        // and leaves them inactive, so the flow has to exist by now.
        EndPanels.Build(flow);

        // Started in this scene (no loading scene before it), this sends the process there first.
        new GameObject("Initialize").AddComponent<Initialize>();
        SceneCover.Build();
        GameUi.NoteLayer();
    }

    /// <summary>
    /// Works on a copy, so the material passed in stays opaque for whatever else shares it. The
    /// colour is kept and only its alpha becomes 0.28.
    /// </summary>
    static Material SeeThrough(Material m) =>
        new(m) { name = m.name + " (see-through)", transparent = true, color = m.color.WithAlpha(0.28f) };

    /// <summary>
    /// Being a trigger, the sphere reports overlaps without pushing anything. Its centre is half a
    /// metre above the node, so a radius of 1 covers heights from -0.5 to 1.5 around the creature's
    /// origin.
    /// </summary>
    static SphereCollider ReachSphere(Transform parent, string name, float radius)
    {
        var c = Shapes.Node(name, parent).AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = radius;
        c.center = new Vector3(0, 0.5f, 0);
        return c;
    }

    /// <summary>
    /// Returns the player with its references filled in. The start position is read from the
    /// elevator's transform rather than from StartElevatorPosition, so the creature stays on the
    /// lift wherever the model really stands.
    /// </summary>
    static Player BuildPlayer(PlayerData d, Transform startElevator)
    {
        var go = new GameObject("Player");
        go.tag = "Player";
        go.layer = GameLayers.Player;
        // Stand on the lift where it waits below the floor before it rises.
        go.transform.position = startElevator.position;
        var player = go.AddComponent<Player>();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = d.agentRadius;
        agent.angularSpeed = d.angularSpeed;
        agent.acceleration = d.agentAcceleration;
        agent.avoidancePriority = d.avoidancePriority;
        agent.enabled = false; // switched on when the creature has walked out
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        // Height and centre belong together: 0.55 - 1.1 / 2 = 0 puts the capsule's bottom at the
        // creature's origin, level with its feet. Changing one alone would sink or lift the
        // collider.
        capsule.height = 1.1f;
        capsule.center = new Vector3(0, 0.55f, 0);
        player.myCollider = capsule;
        player.startElevator = startElevator;
        // The quills' line of fire: guards, and the walls that hide them.
        player.layerMask = (1 << GameLayers.Enemy) | (1 << GameLayers.Obstacle);
        PieceRegistry.Apply(d, player);

        var holder = Shapes.Node("Forms", go.transform).transform;
        player.formsHolder = holder;
        // Walks the whole enum, so a newly added animal needs a model from FormModels before the
        // scene can be built.
        foreach (Animals a in Enum.GetValues<Animals>())
        {
            GameObject model;
            Animator anim;
            // The chameleon is built apart from the others because its head and body renderers are
            // needed as well as its model and animator.
            if (a == Animals.Chameleon)
            {
                var ((m, an), head, body) = FormModels.Chameleon(holder);
                (model, anim) = (m, an);
                player.chameleonHead = head;
                player.chameleonBody.Add(body);
                // Takes two copies of each part's material, one as it looks now and one
                // see-through, so the player can switch between them without altering the shared
                // originals. Both renderers must already have a material here.
                player.defaultMaterial1 = new Material(head.sharedMaterial!);
                player.defaultMaterial2 = new Material(body.sharedMaterial!);
                player.headMaterialTransparent = SeeThrough(head.sharedMaterial!);
                player.bodyMaterialTransparent = SeeThrough(body.sharedMaterial!);
            }
            else (model, anim) = FormModels.Build(a, holder);
            player.animalVariables.Add(new Player.AnimalVariables { type = a, gameObject = model, animator = anim });
            // Normal is the form the creature starts in. The animator and the active object must
            // come from the same form, and both would stay unset if the enum had no Normal.
            if (a == Animals.Normal) { player.animator = anim; player.activeGameObject = model; }
        }
        // The reaches hang under their own nodes, so their contacts stay apart from the body's.
        player.attackRange = ReachSphere(go.transform, "AttackRange", 1f);
        // Reaches 0.2 further than the attack sphere and starts disabled, while the attack sphere
        // is left enabled.
        player.snakeRange = ReachSphere(go.transform, "SnakeRange", 1.2f);
        player.snakeRange.enabled = false;
        // The contacts arrive on the child nodes, so each reach is given the player it belongs to.
        player.attackRange.gameObject.AddComponent<PlayerReach>().player = player;
        player.snakeRange.gameObject.AddComponent<PlayerReach>().player = player;
        // The hedgehog's quills wait hidden under the creature until one is shot.
        var quills = Shapes.Node("Quills", go.transform, new Vector3(0, 0.6f, 0));
        for (int i = 0; i < 3; i++)
        {
            var q = Shapes.Node("Quill", quills.transform);
            // Turning by 90 degrees about X lays the cylinder's long Y axis along Z. The tip is
            // turned the same way and sits 0.24 further along Z, so the quill points forward.
            Shapes.Part("Shaft", q.transform, Shapes.Cylinder, "quill", Vector3.Zero, new Vector3(0.05f, 0.22f, 0.05f), new Vector3(90, 0, 0), shadows: false);
            Shapes.Part("Tip", q.transform, Shapes.Cylinder, "quillTip", new Vector3(0, 0, 0.24f), new Vector3(0.03f, 0.05f, 0.03f), new Vector3(90, 0, 0), shadows: false);
            q.SetActive(false);
        }
        player.quills = quills.transform;
        player.collectPoint = Shapes.Node("CollectPoint", go.transform, new Vector3(0, 0.5f, 0)).transform;
        // A child of the creature, so the point moves along with it, 3 above its origin and well
        // clear of the capsule's top at 1.1.
        player.healthBarPosition = Shapes.Node("HealthBarPosition", go.transform, new Vector3(0, 3f, 0)).transform;
        player.collectRange = Shapes.Node("CollectRange", go.transform).transform;
        player.coins = Shapes.Node("Coins", go.transform).transform;
        player.keys = Shapes.Node("Keys", go.transform).transform;

        // The effects hang under the creature and follow it. Offsets are from its origin: 0.6 is
        // about the middle of the body, 0.05 and 0.1 are just above the floor, and 2.2 for
        // birdDieParticle is above the capsule.
        player.collectParticle = Effects.Sparkle(go.transform, new Vector3(0, 0.6f, 0), new Color(1f, 0.85f, 0.3f, 1f));
        player.hurtParticle = Effects.Sparkle(go.transform, new Vector3(0, 0.6f, 0), new Color(1f, 0.35f, 0.3f, 1f));
        player.moveParticle = Effects.Dust(go.transform);
        player.changeParticle = Effects.Burst(go.transform, new Vector3(0, 0.6f, 0), new Color(1f, 1f, 1f, 1f), 26, 3f);
        player.elephantParticle = Effects.Burst(go.transform, new Vector3(0, 0.05f, 0), new Color(0.85f, 0.8f, 0.7f, 0.9f), 16, 2f);
        player.waterSplashParticle = Effects.Burst(go.transform, new Vector3(0, 0.1f, 0), new Color(0.75f, 0.92f, 1f, 0.95f), 30, 4f);
        player.fishParticle = Effects.Ripples(go.transform);
        player.laserParticle = Effects.Burst(go.transform, new Vector3(0, 0.6f, 0), new Color(1f, 0.3f, 0.2f, 1f), 18, 2.5f);
        player.jumpParticle = Effects.Burst(go.transform, new Vector3(0, 0.05f, 0), new Color(1f, 1f, 1f, 0.8f), 12, 1.6f);
        player.birdParticle = Effects.Dust(go.transform);
        player.birdDieParticle = Effects.Burst(go.transform, new Vector3(0, 2.2f, 0), new Color(1f, 0.85f, 0.3f, 1f), 24, 2.5f);
        return player;
    }
}
