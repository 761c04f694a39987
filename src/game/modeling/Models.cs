/*
 * Assembles the creature, the two lifts, the floor tiles, the collectables and the bullet by
 * nesting named nodes, placing scaled primitives under them and adding colliders, navmesh pieces
 * and behaviour components. A builder creates the moving parts first and then hands their
 * transforms to a component such as CreatureMotion or ElevatorMotion, or adds them to lists on
 * Ground or Collectable. Material names are keys that Palette knows. Numbers read in metres under
 * an unscaled node, but turn into fractions of the parent under a scaled part, which is why some
 * are divided by a size. The two animator controllers are built once and shared by the models that
 * use them.
 */
using System.Numerics;
using Platform;
using static GlobalSettings;
using static Game.Modeling.Shapes;

namespace Game.Modeling;

/// <summary>
/// Model builders: every piece of the level built from primitives in one soft, rounded,
/// low-poly style. Each returns the root of what it built.
/// </summary>
public static class Models
{
    /// <summary>
    /// Static initialisers run once for the class, so the creatures built here point at this one
    /// controller; a change to it reaches them all.
    /// </summary>
    public static AnimatorController CreatureController { get; } = BuildCreatureController();
    public static AnimatorController ElevatorController { get; } = BuildElevatorController();

    /// <summary>
    /// Builds a graph that rests in Idle, swaps with Walk while Move is on or off, and takes its
    /// one-off actions from triggers. Animation code has to use these exact state and parameter
    /// names, as they are plain strings.
    /// </summary>
    static AnimatorController BuildCreatureController()
    {
        var c = new AnimatorController { name = "Creature" };
        c.Bool("Move").Trigger("Jump").Trigger("Attack").Trigger("Die");
        c.State("Idle", 1.6f);
        c.State("Walk", 0.5f);
        // The one-off states do not loop, so they play through once; Idle and Walk keep the
        // default.
        c.State("Jump", 1f, loop: false);
        c.State("Attack", 0.4f, loop: false);
        c.State("Die", 1f, loop: false);
        c.Transition("Idle", "Walk", AnimatorController.If("Move")).duration = 0.1f;
        c.Transition("Walk", "Idle", AnimatorController.IfNot("Move")).duration = 0.15f;
        // Death blends in over no time at all, unlike the walk blends of 0.1 and 0.15. Die has no
        // named transition out, so the creature is not led back to Idle as it is after a jump or
        // an attack.
        c.Transition("*", "Die", AnimatorController.If("Die")).duration = 0f;
        c.Transition("*", "Jump", AnimatorController.If("Jump"));
        c.Transition("*", "Attack", AnimatorController.If("Attack"));
        // Jump and Attack wait for an exit time of 1, the end of the clip, and carry no parameter
        // condition, so they fall back to Idle by themselves.
        var j = c.Transition("Jump", "Idle"); j.hasExitTime = true; j.exitTime = 1f;
        var a = c.Transition("Attack", "Idle"); a.hasExitTime = true; a.exitTime = 1f;
        return c;
    }

    /// <summary>
    /// A one-way chain: Closed, Open, Closing, GoingUp. Nothing leads back to Closed, and each step
    /// waits for its own parameter, so Open, Close and GoUp have to be set in that order for the
    /// ride to finish.
    /// </summary>
    static AnimatorController BuildElevatorController()
    {
        var c = new AnimatorController { name = "Elevator" };
        c.Bool("Open").Bool("Close").Bool("GoUp");
        c.State("Closed", 1f);
        c.State("Open", 1f, loop: false);
        c.State("Closing", 1f, loop: false);
        c.State("GoingUp", 3f, loop: false);
        c.Transition("Closed", "Open", AnimatorController.If("Open"));
        c.Transition("Open", "Closing", AnimatorController.If("Close"));
        c.Transition("Closing", "GoingUp", AnimatorController.If("GoUp"));
        return c;
    }

    /// <summary>The creature's Normal form: a round blob with big eyes and two feet.</summary>
    public static (GameObject model, Animator animator) CreatureNormal(Transform parent)
    {
        var root = Node("Normal", parent);
        var anim = root.AddComponent<Animator>();
        anim.controller = CreatureController;
        // Body is a node of its own, and the feet hang from the root instead, so the motion
        // component can bob or tilt the body without dragging the feet along.
        var body = Node("Body", root.transform, new Vector3(0, 0.42f, 0));
        Part("Torso", body.transform, Sphere, "creature", Vector3.Zero, new Vector3(0.78f, 0.72f, 0.74f));
        Part("Belly", body.transform, Sphere, "creatureBelly", new Vector3(0, -0.08f, 0.2f), new Vector3(0.5f, 0.46f, 0.4f));
        // Runs for s = -1 and s = 1 to mirror the face: multiplying x and the ear's 25 degree tilt
        // by s gives the left and right halves. The eyes lie at +z and the tail at -z, so the
        // model faces +z.
        for (int s = -1; s <= 1; s += 2)
        {
            Part(s < 0 ? "EyeL" : "EyeR", body.transform, Sphere, "eyeWhite", new Vector3(0.15f * s, 0.12f, 0.3f), new Vector3(0.2f, 0.24f, 0.14f));
            Part(s < 0 ? "PupilL" : "PupilR", body.transform, Sphere, "eyePupil", new Vector3(0.15f * s, 0.12f, 0.37f), new Vector3(0.1f, 0.13f, 0.06f));
            Part(s < 0 ? "CheekL" : "CheekR", body.transform, Sphere, "cheek", new Vector3(0.26f * s, -0.02f, 0.25f), new Vector3(0.1f, 0.06f, 0.04f));
            Part(s < 0 ? "EarL" : "EarR", body.transform, Sphere, "feet", new Vector3(0.2f * s, 0.34f, -0.02f), new Vector3(0.14f, 0.2f, 0.12f), new Vector3(0, 0, 25f * s));
        }
        Part("Tail", body.transform, Sphere, "feet", new Vector3(0, -0.12f, -0.36f), new Vector3(0.16f, 0.16f, 0.16f));
        Part("BackSpot", body.transform, Sphere, "creatureBelly", new Vector3(0, 0.12f, -0.3f), new Vector3(0.3f, 0.26f, 0.12f));
        var footL = Part("FootL", root.transform, Sphere, "feet", new Vector3(-0.17f, 0.07f, 0.04f), new Vector3(0.2f, 0.13f, 0.26f));
        var footR = Part("FootR", root.transform, Sphere, "feet", new Vector3(0.17f, 0.07f, 0.04f), new Vector3(0.2f, 0.13f, 0.26f));
        // CreatureMotion gets its parts by reference rather than by name, so a part that is
        // renamed keeps moving, but a part that is replaced must be assigned here again.
        var motion = root.AddComponent<CreatureMotion>();
        motion.animator = anim;
        motion.body = body.transform;
        motion.footL = footL.transform;
        motion.footR = footR.transform;
        return (root, anim);
    }

    /// <summary>The open lift the creature rides up on at the start of a level: a platform, four posts and a frame.</summary>
    public static GameObject StartElevator(Transform? parent, Vector3 position)
    {
        // The root's position is the standing surface: the floor is 0.2 thick and centred at -0.1,
        // which puts its top at 0.
        var root = Node("StartElevator", parent, position);
        root.AddComponent<StartElevatorMotion>();
        var t = root.transform;
        Part("Floor", t, Box, "startElevator", new Vector3(0, -0.1f, 0), new Vector3(2.2f, 0.2f, 2.2f), shadows: false);
        // Centred at -1.6 and 2.8 tall, the shaft runs from -3.0 up to -0.2, where it meets the
        // underside of the floor.
        Part("Shaft", t, Box, "elevatorDark", new Vector3(0, -1.6f, 0), new Vector3(2.0f, 2.8f, 2.0f), shadows: false);
        Part("Pad", t, Box, "elevatorLamp", new Vector3(0, 0.01f, 0), new Vector3(1.2f, 0.02f, 1.2f), shadows: false);
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                Part("Post", t, Box, "elevatorDark", new Vector3(1.0f * x, 1.1f, 1.0f * z), new Vector3(0.14f, 2.2f, 0.14f), shadows: false);
        // The top beams are 2.14 long, the 2.0 between post centres plus one post width of 0.14,
        // so they end flush with the outer faces of the posts.
        Part("FrameL", t, Box, "startElevator", new Vector3(-1.0f, 2.25f, 0), new Vector3(0.14f, 0.14f, 2.14f), shadows: false);
        Part("FrameR", t, Box, "startElevator", new Vector3(1.0f, 2.25f, 0), new Vector3(0.14f, 0.14f, 2.14f), shadows: false);
        Part("FrameB", t, Box, "startElevator", new Vector3(0, 2.25f, -1.0f), new Vector3(2.14f, 0.14f, 0.14f), shadows: false);
        Part("FrameF", t, Box, "startElevator", new Vector3(0, 2.25f, 1.0f), new Vector3(2.14f, 0.14f, 0.14f), shadows: false);
        Part("RailL", t, Box, "startElevator", new Vector3(-1.0f, 0.5f, 0), new Vector3(0.08f, 0.08f, 2.0f), shadows: false);
        Part("RailR", t, Box, "startElevator", new Vector3(1.0f, 0.5f, 0), new Vector3(0.08f, 0.08f, 2.0f), shadows: false);
        // Left, right and back have a rail; the +z side has none and stays open for walking out.
        Part("RailB", t, Box, "startElevator", new Vector3(0, 0.5f, -1.0f), new Vector3(2.0f, 0.08f, 0.08f), shadows: false);
        return root;
    }

    /// <summary>A floor tile with its four border walls; the layout picks the walls shown.</summary>
    public static GameObject GroundTile(Transform parent, string name, Vector3 position, float yaw, float sx, float sz, int parity)
    {
        // The root sits at floor level and carries the yaw, so walls, ledges and floor below are
        // laid out in the tile's own axes, with sx along x and sz along z.
        var root = Node(name, parent, position);
        root.transform.localRotation = MathX.Euler(0, yaw, 0);
        root.isStatic = true;
        var ground = root.AddComponent<Ground>();

        // Parity picks one of the two checker colours: 0 gives floorA, any other value floorB.
        var floor = Part("Floor", root.transform, Box, parity == 0 ? "floorA" : "floorB", new Vector3(0, -0.15f, 0), new Vector3(sx, 0.3f, sz), isStatic: true);
        floor.tag = Tags.Ground;
        // Solid only for what falls: a guard thrown by a push lands on it (see GameLayers.Floor).
        floor.layer = GameLayers.Floor;
        floor.AddComponent<BoxCollider>();
        var surface = floor.AddComponent<NavMeshSurface>();
        // The surface lives in the space of the scaled floor: 0.15 / 0.3 = 0.5 is its top face,
        // and a size of 1 by 1 covers the whole tile whatever sx and sz are.
        surface.center = new Vector3(0, 0.15f / 0.3f, 0);
        surface.size = new Vector3(1, 0, 1);
        // As a child of the scaled floor, the skirt is placed in fractions: 0.5 * 0.3 makes it
        // 0.15 tall, centred 0.12 below the floor's middle, so it reaches 0.045 under the slab.
        Part("Skirt", floor.transform, Box, "floorEdge", new Vector3(0, -0.4f, 0), new Vector3(1.0f, 0.5f, 1.0f), isStatic: true, shadows: false);
        ground.ground = floor;

        const float h = 1.0f, th = 0.3f;
        // Each wall's node is unscaled with x along the wall, so its blocker's size reads in metres:
        // length, height, thickness (the forms resize height and thickness).
        (string name, Vector3 pos, float length, float yaw)[] walls =
        {
            ("WallLeft", new Vector3(-sx / 2, h / 2, 0), sz, 90f),
            ("WallRight", new Vector3(sx / 2, h / 2, 0), sz, 90f),
            ("WallBack", new Vector3(0, h / 2, sz / 2), sx, 0f),
            ("WallFront", new Vector3(0, h / 2, -sz / 2), sx, 0f),
        };
        // Left and right walls run along z, so they take sz as length and turn 90 degrees; back
        // and front take sx. Ground receives the walls in the order of the table: left, right,
        // back, front.
        foreach (var (wallName, pos, length, wallYaw) in walls)
        {
            var w = Node(wallName, root.transform, pos);
            w.isStatic = true;
            w.transform.localRotation = MathX.Euler(0, wallYaw, 0);
            w.tag = Tags.Wall;
            w.layer = GameLayers.Obstacle; // blocks the guards' sight
            var size = new Vector3(length, h, th);
            var body = Part("Body", w.transform, Box, "wall", Vector3.Zero, size, isStatic: true);
            // The cap's parent is scaled by size, so dividing by size.Y keeps its height at 0.08
            // metres: with a wall 1 high it is centred at 0.54 and rests on the top at 0.5. The
            // 1.06 is a factor, so a 4 metre wall gets a cap 4.24 long.
            Part("Cap", body.transform, Box, "wallTop", new Vector3(0, 0.5f + 0.04f / size.Y, 0), new Vector3(1.06f, 0.08f / size.Y, 1.06f), isStatic: true, shadows: false);
            var obstacle = w.AddComponent<NavMeshObstacle>();
            // The blocker is 0.5 thick against the visible 0.3, which keeps walkers a little off
            // the wall face. It is centred on the wall's middle, so its 2 metres run from -0.5 to
            // 1.5.
            obstacle.size = new Vector3(length, 2f, 0.5f);
            // Slightly larger than the wall, so the creature knows it is touching one.
            Trigger(w, Vector3.Zero, new Vector3(length + 0.3f, h * 1.2f, th + 0.3f));
            ground.gameObjects.Add(w);
        }
        // The jump layout: the floor gives way to a gap with two ledges.
        var ledgeA = Part("JumpLedgeNear", root.transform, Box, "floorEdge", new Vector3(0, -0.15f, -sz * 0.4f), new Vector3(sx, 0.3f, sz * 0.2f), isStatic: true);
        // Each ledge is a fifth of the tile deep and lies against its edge, leaving three fifths
        // open between them: for sz = 5, two ledges of 1 metre and a gap of 3.
        var ledgeB = Part("JumpLedgeFar", root.transform, Box, "floorEdge", new Vector3(0, -0.15f, sz * 0.4f), new Vector3(sx, 0.3f, sz * 0.2f), isStatic: true);
        ground.jumpGameObjects.Add(ledgeA);
        ground.jumpGameObjects.Add(ledgeB);
        return root;
    }

    /// <summary>A coin or a key, with both models as variant children.</summary>
    public static GameObject CollectableItem(Transform parent, string name, Vector3 position, Collectables type)
    {
        var root = Node(name, parent, position);
        root.tag = Tags.Collectable;
        var item = root.AddComponent<Collectable>();
        // Only the type is stored here; both variant models are built and left active, and the one
        // trigger sphere serves either of them.
        item.type = type;
        var col = root.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.45f;

        var coin = Node("Coin", root.transform);
        // The cylinders are turned 90 degrees about x, so their flat sides look along z and the
        // coin stands upright. The rim is wider but thinner than the face, so it shows as a ring
        // around it.
        Part("Face", coin.transform, Cylinder, "coin", Vector3.Zero, new Vector3(0.5f, 0.07f, 0.5f), new Vector3(90, 0, 0));
        Part("Rim", coin.transform, Cylinder, "coinRim", Vector3.Zero, new Vector3(0.56f, 0.05f, 0.56f), new Vector3(90, 0, 0), shadows: false);
        Part("Mark", coin.transform, Box, "coinRim", new Vector3(0, 0, 0.04f), new Vector3(0.08f, 0.26f, 0.03f), shadows: false);

        var key = Node("Key", root.transform);
        Part("Bow", key.transform, Cylinder, "key", new Vector3(0, 0.18f, 0), new Vector3(0.3f, 0.07f, 0.3f), new Vector3(90, 0, 0));
        // No hole is cut: a darker disc, slightly thicker than the bow and moved 0.01 towards +z,
        // stands out from that side.
        Part("Hole", key.transform, Cylinder, "coinRim", new Vector3(0, 0.18f, 0.01f), new Vector3(0.12f, 0.08f, 0.12f), new Vector3(90, 0, 0), shadows: false);
        Part("Shaft", key.transform, Box, "key", new Vector3(0, -0.08f, 0), new Vector3(0.08f, 0.42f, 0.07f));
        Part("Tooth1", key.transform, Box, "key", new Vector3(0.08f, -0.2f, 0), new Vector3(0.1f, 0.06f, 0.07f));
        Part("Tooth2", key.transform, Box, "key", new Vector3(0.07f, -0.27f, 0), new Vector3(0.08f, 0.05f, 0.07f));

        // The list holds the coin at index 0 and the key at 1; keep this order when adding
        // variants.
        item.gameObjects.Add(coin);
        item.gameObjects.Add(key);
        return root;
    }

    /// <summary>The finish elevator, door towards -z. Returns the root (with the Finish) and its level label anchor.</summary>
    /// <summary>Metres covered by the height of the elevator sign's label: its digits fit the sign.</summary>
    public const float FinishSignLabelHeight = 0.6f;

    public static (GameObject root, Finish finish, Transform labelAnchor) FinishElevator(Transform parent, string name, Vector3 position, float yaw)
    {
        var root = Node(name, parent, position);
        root.transform.localRotation = MathX.Euler(0, yaw, 0);
        var anim = root.AddComponent<Animator>();
        anim.controller = ElevatorController;
        var finish = root.AddComponent<Finish>();

        // The doorway stays blocked until the elevator opens.
        var doorway = root.AddComponent<NavMeshObstacle>();
        // Stands just inside the door line, from z = -1.2 to -0.9, and is 1.8 wide.
        doorway.center = new Vector3(0, 1f, -1.05f);
        doorway.size = new Vector3(1.8f, 2f, 0.3f);

        var floor = Part("CabinFloor", root.transform, Box, "elevatorDark", new Vector3(0, -0.1f, 0), new Vector3(2.4f, 0.2f, 2.4f), isStatic: true);
        var surface = floor.AddComponent<NavMeshSurface>();
        // Again in fractions of the 2.4 metre floor: 0.5 is the top face, and in metres the
        // walkable strip is 1.6 wide and runs from z = -1.35 to 1.25. It passes the floor's front
        // edge at -1.2, so the path continues out through the doorway.
        surface.center = new Vector3(0, 0.5f, -0.05f / 2.4f);
        surface.size = new Vector3(1.6f / 2.4f, 0, 2.6f / 2.4f);

        // Walls, doors, sign, Inside point and label anchor hang from this node, so moving the
        // cabin takes them along. The floor, the blocker and both trigger zones belong to the root
        // and stay put.
        var cabin = Node("Cabin", root.transform);
        var ct = cabin.transform;
        Part("Back", ct, Box, "elevator", new Vector3(0, 1.5f, 1.15f), new Vector3(2.4f, 3f, 0.2f));
        Part("SideL", ct, Box, "elevator", new Vector3(-1.15f, 1.5f, 0), new Vector3(0.2f, 3f, 2.4f));
        Part("SideR", ct, Box, "elevator", new Vector3(1.15f, 1.5f, 0), new Vector3(0.2f, 3f, 2.4f));
        Part("Roof", ct, Box, "elevatorDark", new Vector3(0, 3.05f, 0), new Vector3(2.6f, 0.2f, 2.6f));
        Part("Lintel", ct, Box, "elevatorDark", new Vector3(0, 2.7f, -1.15f), new Vector3(2.4f, 0.6f, 0.2f));
        // The sign over the door carries the next level's number.
        Part("Sign", ct, Box, "elevatorLamp", new Vector3(0, 2.7f, -1.27f), new Vector3(1.1f, 0.46f, 0.05f), shadows: false);
        Part("CabinBase", ct, Box, "elevatorDark", new Vector3(0, 0.02f, 0), new Vector3(2.2f, 0.04f, 2.2f), shadows: false);
        // Two leaves, each 1 metre wide and centred at x = -0.5 and 0.5, meet at x = 0. They are
        // 2.4 tall, which is where the lintel begins.
        var doorL = Part("DoorL", ct, Box, "elevatorDoor", new Vector3(-0.5f, 1.2f, -1.3f), new Vector3(1.0f, 2.4f, 0.08f));
        var doorR = Part("DoorR", ct, Box, "elevatorDoor", new Vector3(0.5f, 1.2f, -1.3f), new Vector3(1.0f, 2.4f, 0.08f));

        var inside = Node("Inside", ct, new Vector3(0, 0, 0.25f));
        finish.inside = inside.transform;

        // Two separate triggers mark the approach and the arrival: this one ends at z = -1.35,
        // just outside the doors, while the inner one is a small box centred on the Inside point,
        // so a creature touches it only when well within the cabin.
        var enter = Node("EnterZone", root.transform);
        enter.tag = Tags.ElevatorEnter;
        Trigger(enter, new Vector3(0, 1f, -2.0f), new Vector3(2.2f, 2f, 1.3f));
        var insideZone = Node("InsideZone", root.transform);
        insideZone.tag = Tags.ElevatorInside;
        Trigger(insideZone, new Vector3(0, 1f, 0.25f), new Vector3(0.8f, 2f, 0.8f));

        var motion = root.AddComponent<ElevatorMotion>();
        motion.animator = anim;
        motion.doorL = doorL.transform;
        motion.doorR = doorR.transform;
        motion.cabin = ct;

        // The sign's front face lies at z = -1.295, so the anchor at -1.3 keeps the label just in
        // front of it instead of buried in the box.
        var labelAnchor = Node("LabelAnchor", ct, new Vector3(0, 2.7f, -1.3f));
        return (root, finish, labelAnchor.transform);
    }

    /// <summary>
    /// Tag and layer go on the root, next to the trigger sphere, and the visible parts sit under
    /// Model. The orange tip pokes out towards +z, so the bullet must be turned to fly along that
    /// axis.
    /// </summary>
    public static GameObject BulletModel(Transform? parent)
    {
        var root = Node("Bullet", parent);
        root.tag = Tags.Bullet;
        root.layer = GameLayers.Bullet;
        var model = Node("Model", root.transform);
        Part("Ball", model.transform, Sphere, "bullet", Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), shadows: false);
        Part("Tip", model.transform, Sphere, "gunOrange", new Vector3(0, 0, 0.08f), new Vector3(0.14f, 0.14f, 0.14f), shadows: false);
        var col = root.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.15f;
        var trailGo = Node("Trail", root.transform);
        var trail = trailGo.AddComponent<TrailRenderer>();
        // The trail lasts a quarter of a second, narrowing to nothing and fading to zero alpha, so
        // its end has no hard edge.
        trail.time = 0.25f;
        trail.startWidth = 0.12f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.85f, 0.45f, 0.9f);
        trail.endColor = new Color(1f, 0.6f, 0.3f, 0f);
        trail.minVertexDistance = 0.15f;
        root.AddComponent<Bullet>();
        return root;
    }

}
