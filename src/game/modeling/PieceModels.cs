/*
 * Builds gates, obstacle pieces, fog and jump markers as node trees that carry their own triggers,
 * navmesh blockers and component references. The obstacle builders (Wall, Breakable, Water, Laser,
 * Door) first call Begin, which makes the root and one child per obstacle kind, and then fill only
 * the child of their own kind. Pieces are laid out with x along their length and z across it, and
 * the yaw on the root turns the whole. Tags and layers set here tell the rest of the game what was
 * touched and what blocks sight, so moving a collider to another node means moving its tag as
 * well.
 */
using System.Numerics;
using Platform;
using static GlobalSettings;
using static Game.Modeling.Shapes;

namespace Game.Modeling;

/// <summary>Model builders of the gates, the six obstacle kinds, the dark room's fog and the jump marker.</summary>
public static class PieceModels
{
    /// <summary>
    /// Height of the solid and the brick walls, and the base for the glass pane; the brick rows
    /// divide it, so changing it rescales them too.
    /// </summary>
    public const float WallHeight = 1.3f;

    /// <summary>A gate: an arch with two low swing panels (blend shape 0 closes them) and the offered animal floating inside.</summary>
    public static GameObject Portal(Transform parent, string name, Vector3 position, float yaw, Animals type)
    {
        var root = Node(name, parent, position);
        root.transform.localRotation = MathX.Euler(0, yaw, 0);
        root.tag = Tags.Portal;
        var portal = root.AddComponent<Portal>();
        portal.type = type;
        // The root's trigger is the passage itself, 1.6 wide between pillars whose inner faces are
        // 2.04 apart. The Range child has its own tag and a 5 by 5 box, so coming near and walking
        // through can be told apart.
        Trigger(root, new Vector3(0, 1f, 0), new Vector3(1.6f, 2f, 0.7f));
        var range = Node("Range", root.transform);
        range.tag = Tags.PortalRange;
        Trigger(range, new Vector3(0, 1f, 0), new Vector3(5f, 2f, 5f));

        var frame = Node("Arch", root.transform);
        frame.isStatic = true;
        // Mirrors the pillars at x = -1.2 and 1.2. The gems sit at z = -0.26, just proud of the
        // pillar face at -0.25, so only the -z side shows them.
        for (int s = -1; s <= 1; s += 2)
        {
            Part("Pillar", frame.transform, Box, "portalStone", new Vector3(1.2f * s, 1.2f, 0), new Vector3(0.36f, 2.4f, 0.5f), isStatic: true);
            Part("Base", frame.transform, Box, "portalStoneDark", new Vector3(1.2f * s, 0.1f, 0), new Vector3(0.5f, 0.2f, 0.62f), isStatic: true);
            Part("Gem", frame.transform, Sphere, "portalGlow", new Vector3(1.2f * s, 2.0f, -0.26f), new Vector3(0.18f, 0.18f, 0.08f), isStatic: true, shadows: false);
        }
        Part("Lintel", frame.transform, Box, "portalStone", new Vector3(0, 2.55f, 0), new Vector3(2.9f, 0.36f, 0.56f), isStatic: true);
        Part("Crown", frame.transform, Box, "portalStoneDark", new Vector3(0, 2.8f, 0), new Vector3(1.2f, 0.16f, 0.5f), isStatic: true);
        Part("Glow", root.transform, Cylinder, "portalPad", new Vector3(0, 0.02f, 0), new Vector3(2f, 0.03f, 0.9f), shadows: false, isStatic: true);

        var panels = Node("Panels", root.transform);
        var mesh = PanelMesh();
        var skinned = panels.AddComponent<SkinnedMeshRenderer>();
        skinned.mesh = mesh;
        skinned.sharedMaterial = Palette.Get("portalPanel");
        skinned.castShadows = false;
        // Weight 100 on the only blend shape means the gate starts closed; 0 folds the panels
        // open. The weight belongs to this renderer, so gates can share one mesh and still move on
        // their own.
        skinned.SetBlendShapeWeight(0, 100f);
        portal.skinnedMesh = skinned;

        var choices = Node("Choices", root.transform, new Vector3(0, 1.25f, 0));
        portal.choices = choices.transform;
        // Builds a slot for every animal and shows only the offered one, so another offer needs
        // just a switch of slots and no new model.
        foreach (Animals a in Enum.GetValues<Animals>())
        {
            var slot = Node(a.ToString(), choices.transform);
            var (model, _) = a == Animals.Chameleon ? FormModels.Chameleon(slot.transform).Item1 : FormModels.Build(a, slot.transform);
            // The big animals shrink more, to 0.42, so that they fit in the arch; the bird gets
            // 0.7 and the rest 0.75.
            float scale = a is Animals.Elephant or Animals.Rhino ? 0.42f : a == Animals.Bird ? 0.7f : 0.75f;
            // Scaling the slot also shrinks the height at which a flyer hovers, so the drop is
            // multiplied by the same factor. For the bird, 2.4 * 0.7 = 1.68 is cancelled and 0.2
            // added, which leaves it 0.2 above the centre of the choices. Walkers are simply
            // lowered by 0.35.
            slot.transform.localScale = new Vector3(scale);
            // Flyers float at their own height; bring them down into the arch.
            if (a is Animals.Bird or Animals.Bat) slot.transform.localPosition = new Vector3(0, (a == Animals.Bird ? -2.4f : -1.15f) * scale + 0.2f, 0);
            else slot.transform.localPosition = new Vector3(0, -0.35f, 0);
            // The slot alone decides what is visible; the model inside is switched on for all of
            // them, so activating a slot is enough to show its animal.
            slot.SetActive(a == type);
            model.SetActive(true);
        }
        return root;
    }

    /// <summary>
    /// Built by the first gate and reused by later ones; treat it as read-only, since a change
    /// would show in all of them.
    /// </summary>
    static Mesh? panelMesh;

    // Two low panels that meet in the middle when closed; open, they fold against the pillars.
    static Mesh PanelMesh()
    {
        if (panelMesh != null) return panelMesh;
        var b = new MeshBuilder();
        // System.Numerics applies the left matrix first, so the box is scaled and then moved; the
        // other way round would scale the offset too. The panel spans x = -1.02 to -0.90, with its
        // outer side against the pillar.
        b.Add(Box, Matrix4x4.CreateScale(0.12f, 0.9f, 0.1f) * Matrix4x4.CreateTranslation(-0.96f, 0.5f, 0));
        b.Add(Box, Matrix4x4.CreateScale(0.12f, 0.9f, 0.1f) * Matrix4x4.CreateTranslation(0.96f, 0.5f, 0));
        var m = b.ToMesh("GatePanels");
        var v = m.vertices;
        // One offset per vertex, in the same order as the mesh. Vertices that match neither test
        // keep a zero offset and stay at the pillar.
        var d = new Vector3[v.Length];
        // Only the inner sides move, so a panel stretches from its pillar to the middle instead of
        // sliding. The left inner face goes from -0.90 by 0.88 to -0.02 and the right one to 0.02,
        // leaving a 4 cm seam when closed.
        for (int i = 0; i < v.Length; i++)
        {
            // Inner faces slide to the centre.
            if (v[i].X < 0 && v[i].X > -0.95f) d[i] = new Vector3(0.88f, 0, 0);
            if (v[i].X > 0 && v[i].X < 0.95f) d[i] = new Vector3(-0.88f, 0, 0);
        }
        m.AddBlendShape("Close", d);
        panelMesh = m;
        return m;
    }

    /// <summary>The root of an obstacle piece: the component, one child per kind, the bird's fly-over volume.</summary>
    static (GameObject root, Obstacle obstacle, GameObject kind) Begin(Transform parent, string name, Vector3 position, float yaw, Obstacles type, Vector3 overSize)
    {
        // Common start of the obstacle builders. It returns the root, its Obstacle component and
        // the child to fill.
        var root = Node(name, parent, position);
        root.transform.localRotation = MathX.Euler(0, yaw, 0);
        var obstacle = root.AddComponent<Obstacle>();
        obstacle.type = type;
        // Water gets neither the tag nor the volume, so the size its builder passes is ignored.
        if (type != Obstacles.Water)
        {
            // The bird switches the piece's blockers off while inside this volume.
            root.tag = Tags.Obstacle;
            Trigger(root, new Vector3(0, 1f, 0), overSize);
        }
        // Filled in by the loop when it reaches the requested kind; a type that is not a defined
        // Obstacles value would leave it null.
        GameObject kind = null!;
        foreach (Obstacles k in Enum.GetValues<Obstacles>())
        {
            // The children are added in the order of the enum, so a position in gameObjects
            // corresponds to a place in Obstacles. The kinds not asked for stay as empty nodes
            // that hold their place.
            var child = Node(k.ToString(), root.transform);
            obstacle.gameObjects.Add(child);
            if (k == type) kind = child;
        }
        return (root, obstacle, kind);
    }

    /// <summary>A solid wall <paramref name="length"/> long across the way (x along it).</summary>
    public static GameObject Wall(Transform parent, string name, Vector3 position, float yaw, float length, bool glass)
    {
        var type = glass ? Obstacles.Glass : Obstacles.Wall;
        var (root, _, kind) = Begin(parent, name, position, yaw, type, new Vector3(length + 0.4f, 2f, 3.2f));
        kind.tag = Tags.Wall;
        // Glass is neither static nor on the sight-blocking layer; the tag is the same for both
        // walls, so touching either counts as touching a wall.
        kind.isStatic = !glass;
        if (!glass) kind.layer = GameLayers.Obstacle; // guards see through glass, not through walls
        if (glass)
        {
            Part("Pane", kind.transform, Box, "glass", new Vector3(0, WallHeight * 0.5f + 0.1f, 0), new Vector3(length - 0.2f, WallHeight + 0.2f, 0.12f), shadows: false);
            Part("Rail", kind.transform, Box, "glassFrame", new Vector3(0, 0.06f, 0), new Vector3(length, 0.12f, 0.24f), isStatic: true);
            // The pane ends at 1.3 + 0.2 = 1.5, and this rail sits on it from 1.50 to 1.58, level
            // with the tops of the posts.
            Part("Top", kind.transform, Box, "glassFrame", new Vector3(0, WallHeight + 0.24f, 0), new Vector3(length, 0.08f, 0.18f), isStatic: true);
            for (int s = -1; s <= 1; s += 2)
                Part("Post", kind.transform, Box, "glassFrame", new Vector3((length / 2 - 0.06f) * s, WallHeight * 0.5f + 0.14f, 0), new Vector3(0.14f, WallHeight + 0.28f, 0.2f), isStatic: true);
        }
        else
        {
            Part("Body", kind.transform, Box, "obstacleWall", new Vector3(0, WallHeight / 2, 0), new Vector3(length, WallHeight, 0.5f), isStatic: true);
            Part("Cap", kind.transform, Box, "obstacleWallTop", new Vector3(0, WallHeight + 0.05f, 0), new Vector3(length + 0.06f, 0.1f, 0.56f), isStatic: true, shadows: false);
            // One stripe per full 1.2 metres, counted from the left end: a length of 5 gives 4,
            // centred at -1.9, -0.7, 0.5 and 1.7. A wall shorter than 1.2 gets none. They lie on
            // the -z face only.
            for (int i = 0; i < (int)(length / 1.2f); i++)
                Part("Stripe", kind.transform, Box, "obstacleWallTop", new Vector3(-length / 2 + 0.6f + i * 1.2f, WallHeight * 0.5f, -0.26f), new Vector3(0.5f, 0.08f, 0.02f), isStatic: true, shadows: false);
        }
        var blocker = kind.AddComponent<NavMeshObstacle>();
        // The blocker stands on the ground and is 2.6 tall, twice the visible wall.
        blocker.center = new Vector3(0, 1.3f, 0);
        blocker.size = new Vector3(length, 2.6f, 0.5f);
        // The trigger is 0.8 deep against the blocker's 0.5, so it reaches 0.15 further out on
        // both sides and can be touched by someone the blocker holds back.
        Trigger(kind, new Vector3(0, 0.6f, 0), new Vector3(length + 0.3f, 1.2f, 0.8f));
        return root;
    }

    /// <summary>A wall of loose bricks: kinematic bodies until an elephant or a rhino breaks it.</summary>
    public static GameObject Breakable(Transform parent, string name, Vector3 position, float yaw, float length)
    {
        var (root, obstacle, kind) = Begin(parent, name, position, yaw, Obstacles.Breakable, new Vector3(length + 0.4f, 2f, 3.2f));
        kind.tag = Tags.Breakable;
        kind.layer = GameLayers.Obstacle; // hides what is behind it until it is broken
        // The first collision shape of the child: the volume a big animal breaks through, switched off by the break.
        Trigger(kind, new Vector3(0, 0.7f, 0), new Vector3(length + 0.2f, 1.4f, 1.5f));
        // Blocks paths separately from the bricks, because those are loose bodies that leave their
        // places once the wall breaks.
        var blocker = kind.AddComponent<NavMeshObstacle>();
        blocker.center = new Vector3(0, 1.3f, 0);
        blocker.size = new Vector3(length, 2.6f, 0.5f);
        // Picks the brick count that brings the width closest to 0.9, with at least one: a length
        // of 4 gives 4.44, so 4 columns of exactly 1 metre.
        int columns = Math.Max(1, (int)MathF.Round(length / 0.9f));
        float bw = length / columns;
        const int rows = 3;
        const float bh = WallHeight / rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // Odd rows move half a brick sideways, so the joints do not line up from row to
                // row.
                float shift = (r & 1) == 0 ? 0f : bw * 0.5f;
                float x = -length / 2 + bw * 0.5f + c * bw + shift;
                float w = bw * 0.96f;
                // In a shifted row the last brick would stick out, so it is cut to about half and
                // moved back. With a length of 4 its centre goes from 2.0 to 1.75 and it ends at
                // 1.98. The 0.01 margin keeps rounding from cutting the last brick of an unshifted
                // row.
                if (x + bw * 0.5f > length / 2 + 0.01f) { x -= bw * 0.25f; w = bw * 0.46f; }
                // Width and height are a few percent smaller than the grid cell, which leaves
                // visible joints and keeps neighbouring bodies from overlapping at the start.
                var brick = Part("Brick", kind.transform, Box, (r + c) % 3 == 0 ? "brickLight" : "brick", new Vector3(x, bh * 0.5f + r * bh, 0), new Vector3(w, bh * 0.94f, 0.5f));
                var col = brick.AddComponent<BoxCollider>();
                // Unit size is enough, because the collider takes the scale of the brick's own
                // node.
                col.size = Vector3.One;
                var rb = brick.AddComponent<Rigidbody>();
                // Kinematic until the break: walked along, an intact wall does not give.
                rb.isKinematic = true;
                rb.mass = 0.12f;
                rb.drag = 0.4f;
                rb.angularDrag = 3f; // a tumbling brick stops rocking well before the pieces pop
                // The component needs each body in this list to be able to release it; a brick
                // left out would stay kinematic.
                obstacle.breakableRbs.Add(rb);
            }
        // Rubble lands on this slab.
        var floor = Node("RubbleFloor", kind.transform, new Vector3(0, -1f, 0));
        // A box 2 high centred at -1 has its top at floor level. It reaches 4 metres past each end
        // of the wall and 6 to either side, to catch bricks that fly off.
        floor.AddComponent<BoxCollider>().size = new Vector3(length + 8f, 2f, 12f);
        return root;
    }

    /// <summary>A pool: an animated surface, a blocker that keeps all but the fish out, walkable ground for the fish and its entry points.</summary>
    public static GameObject Water(Transform parent, string name, Vector3 position, float yaw, float sx, float sz, IReadOnlyList<Vector3> entryPoints)
    {
        var (root, obstacle, kind) = Begin(parent, name, position, yaw, Obstacles.Water, Vector3.One);
        // The blocker and the walkable bed cover the same area but sit on separate nodes, so the
        // blocker can be switched off for the fish while the bed stays.
        var blockerNode = Node("Blocker", kind.transform);
        var blocker = blockerNode.AddComponent<NavMeshObstacle>();
        blocker.center = new Vector3(0, 0.5f, 0);
        blocker.size = new Vector3(sx, 1f, sz);
        var bed = Node("Bed", kind.transform, new Vector3(0, 0.01f, 0));
        var surface = bed.AddComponent<NavMeshSurface>();
        surface.size = new Vector3(sx, 0, sz);
        // Half a metre is taken off each dimension, with a floor of 0.2 so that a tiny pool does
        // not get a zero or negative box: an sx of 0.6 would leave 0.1 and gets 0.2.
        var touch = Node("Surface", kind.transform);
        touch.tag = Tags.Water;
        // A little inside the edge: the fish's snout, not a walk along the bank, counts as in the water.
        Trigger(touch, new Vector3(0, 0.4f, 0), new Vector3(MathF.Max(0.2f, sx - 0.5f), 0.8f, MathF.Max(0.2f, sz - 0.5f)));
        var waves = Node("Waves", kind.transform, new Vector3(0, 0.1f, 0));
        var r = waves.AddComponent<MeshRenderer>();
        // Each pool starts with an empty mesh of its own, not a shared one, as the surface is
        // animated per pool; WaterSurface learns the extent from size.
        r.mesh = new Mesh("Water");
        r.sharedMaterial = Palette.Get("water");
        r.castShadows = false;
        var motion = waves.AddComponent<WaterSurface>();
        motion.size = new Vector2(sx, sz);
        // Each pass lays one bank across x and one across z, so two passes close the rectangle.
        for (int s = -1; s <= 1; s += 2)
        {
            Part("Bank", kind.transform, Box, "waterBank", new Vector3(sx / 2 * s, 0.09f, 0), new Vector3(0.16f, 0.18f, sz), isStatic: true, shadows: false);
            Part("Bank", kind.transform, Box, "waterBank", new Vector3(0, 0.09f, sz / 2 * s), new Vector3(sx, 0.18f, 0.16f), isStatic: true, shadows: false);
        }
        var points = Node("EntryPoints", kind.transform);
        // Entry points arrive in the same space as position, but their nodes sit under the turned
        // root, so the yaw has to be undone.
        var inverse = Quaternion.Inverse(root.transform.localRotation);
        for (int i = 0; i < entryPoints.Count; i++)
        {
            // Subtract the position, then rotate back: with a yaw of 180, an offset of (2, 0, 1)
            // becomes (-2, 0, -1). The height is dropped to 0, and the order of the list is kept
            // in waterPoints.
            var local = Vector3.Transform(entryPoints[i] - position, inverse);
            obstacle.waterPoints.Add(Node("Entry" + i, points.transform, new Vector3(local.X, 0, local.Z)).transform);
        }
        return root;
    }

    /// <summary>A laser fence: emitters at both ends and rows of beams that burn everything but the snake (and the bird).</summary>
    public static GameObject Laser(Transform parent, string name, Vector3 position, float yaw, float length, float depth, int beams)
    {
        var (root, _, kind) = Begin(parent, name, position, yaw, Obstacles.Laser, new Vector3(length + 0.4f, 2f, depth + 2.4f));
        // Rows stand about 0.8 apart, with one more row than there are gaps: a depth of 1.6 gives
        // 3, and a depth near 0 gives a single row.
        int rows = Math.Max(1, (int)MathF.Round(depth / 0.8f) + 1);
        for (int row = 0; row < rows; row++)
        {
            // Spreads the rows from edge to edge, at -0.8, 0 and 0.8 for a depth of 1.6. A single
            // row goes to the middle, which also avoids dividing by zero.
            float z = rows == 1 ? 0 : -depth / 2 + depth * row / (rows - 1);
            for (int s = -1; s <= 1; s += 2)
            {
                Part("Emitter", kind.transform, Box, "laserPost", new Vector3((length / 2) * s, 0.7f, z), new Vector3(0.22f, 1.4f, 0.22f), isStatic: true);
                Part("Lens", kind.transform, Box, "laserGlow", new Vector3((length / 2 - 0.12f) * s, 1.3f, z), new Vector3(0.04f, 0.12f, 0.12f), isStatic: true, shadows: false);
            }
            for (int b = 0; b < beams; b++)
            {
                // Beams start at 0.3 and rise in steps of 1 / beams: four of them lie at 0.3,
                // 0.55, 0.8 and 1.05.
                float y = 0.3f + b * (1.0f / Math.Max(1, beams - 1 + 1)) * 1.0f;
                var lineGo = Node("Beam", kind.transform, new Vector3(0, y, z));
                var line = lineGo.AddComponent<LineRenderer>();
                // The end points are local to the Beam node, so the beam follows the piece's
                // position and yaw.
                line.useWorldSpace = false;
                // Holds only until LaserFlicker's first Update, which writes both widths each
                // frame; change the lasting width there.
                line.startWidth = line.endWidth = 0.07f;
                line.startColor = line.endColor = new Color(1f, 0.2f, 0.25f, 1f);
                line.sharedMaterial = Palette.Get("laserBeam");
                // These nodes mark the same two ends as the line positions below, so the two pairs
                // must be changed together.
                Node("From", lineGo.transform, new Vector3(-length / 2 + 0.12f, 0, 0));
                Node("To", lineGo.transform, new Vector3(length / 2 - 0.12f, 0, 0));
                line.positionCount = 2;
                line.SetPosition(0, new Vector3(-length / 2 + 0.12f, 0, 0));
                line.SetPosition(1, new Vector3(length / 2 - 0.12f, 0, 0));
                lineGo.AddComponent<LaserFlicker>();
            }
        }
        // One box covers all rows and the spaces between them, so standing between two rows counts
        // as touching the laser. Its depth is at least 0.3, which keeps a single row from being
        // too thin to hit.
        var zone = Node("Beams", kind.transform);
        zone.tag = Tags.Laser;
        Trigger(zone, new Vector3(0, 0.7f, 0), new Vector3(length - 0.3f, 1.4f, MathF.Max(0.3f, depth + 0.2f)));
        return root;
    }

    /// <summary>A doorway in a wall, shut by a lock a carried key opens; a dark room's door opens for the bat only.</summary>
    public static GameObject Door(Transform parent, string name, Vector3 position, float yaw, float width, bool darkRoom)
    {
        var (root, obstacle, kind) = Begin(parent, name, position, yaw, Obstacles.Door, new Vector3(width + 1.4f, 2f, 3.2f));
        obstacle.darkRoom = darkRoom;
        float half = width / 2;
        for (int s = -1; s <= 1; s += 2)
        {
            // The jamb node stands at the edge of the opening, and its post is pushed 0.12
            // outwards.
            var jamb = Node("Jamb", kind.transform, new Vector3(half * s, 0, 0));
            Part("Post", jamb.transform, Box, "doorFrame", new Vector3(0.12f * s, 1.1f, 0), new Vector3(0.34f, 2.2f, 0.6f), isStatic: true);
            // Door blockers keep their height and thickness; the big forms widen them along the wall.
            var b = jamb.AddComponent<NavMeshObstacle>();
            b.center = new Vector3(0, 1.1f, 0);
            // Half of the 0.5 width reaches into the opening on either side, so a door 2 metres
            // wide leaves 1.5 to walk through.
            b.size = new Vector3(0.5f, 2.2f, 0.6f);
        }
        Part("Lintel", kind.transform, Box, "doorFrame", new Vector3(0, 2.3f, 0), new Vector3(width + 0.6f, 0.3f, 0.6f), isStatic: true);
        var zone = Node("Approach", kind.transform);
        zone.tag = Tags.Door;
        // Reaches 1.6 metres out on both sides of the door, so it can be approached from either.
        Trigger(zone, new Vector3(0, 1f, 0), new Vector3(width + 0.4f, 2f, 3.2f));

        // The lock hangs from the root, not from the kind node, and carries panel, trigger, sight
        // layer and blocker together; switching this one object off opens the door completely.
        var lockGo = Node("Lock", root.transform);
        obstacle.lockGO = lockGo;
        // A locked door hides what is behind it like a wall; the key takes the panel, and the sight block with it.
        lockGo.layer = GameLayers.Obstacle;
        Trigger(lockGo, new Vector3(0, 1.05f, 0), new Vector3(width, 2.1f, 0.3f));
        string panel = darkRoom ? "doorDark" : "door";
        Part("Panel", lockGo.transform, Box, panel, new Vector3(0, 1.05f, 0), new Vector3(width, 2.1f, 0.16f));
        // Plate, keyhole and moon sit on the -z face of the panel, stepped forward so that none is
        // hidden by the one behind it.
        Part("Plate", lockGo.transform, Cylinder, "key", new Vector3(0, 1.1f, -0.1f), new Vector3(0.36f, 0.05f, 0.36f), new Vector3(90, 0, 0), shadows: false);
        Part("Keyhole", lockGo.transform, Box, "eyePupil", new Vector3(0, 1.08f, -0.13f), new Vector3(0.07f, 0.16f, 0.02f), shadows: false);
        if (darkRoom) Part("Moon", lockGo.transform, Sphere, "batInside", new Vector3(0, 1.7f, -0.1f), new Vector3(0.24f, 0.24f, 0.04f), shadows: false);
        var seal = lockGo.AddComponent<NavMeshObstacle>();
        seal.center = new Vector3(0, 1.05f, 0);
        // Wider than the door by 0.2, so it overlaps the jamb blockers and leaves no gap to slip
        // through while locked.
        seal.size = new Vector3(width + 0.2f, 2.1f, 0.4f);
        return root;
    }

    /// <summary>The dark room's fog: a dark plane over the room and a blocker that closes it, both lifted for the bat.</summary>
    public static GameObject Fog(Transform parent, string name, Vector3 position, float yaw, float sx, float sz)
    {
        var root = Node(name, parent, position);
        root.transform.localRotation = MathX.Euler(0, yaw, 0);
        var fog = root.AddComponent<Fog>();
        var plane = Node("Plane", root.transform, new Vector3(0, 2.2f, 0));
        // The 0.6 of extra width and depth matches the 0.3 by which the side walls stand outside
        // the room, so the cover meets them at its edges.
        plane.transform.localScale = new Vector3(sx + 0.6f, 1f, sz + 0.6f);
        var r = plane.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Plane();
        r.sharedMaterial = Palette.Get("fog");
        r.castShadows = false;
        r.sortingOrder = 10;
        fog.meshRenderer = r;
        // Walls of murk around the room, so it reads dark from the camera's slant as well.
        for (int s = -1; s <= 1; s += 2)
        {
            // The first pair is turned 90 degrees so that its width runs along z, hence sz in the
            // x scale. At 2.2 tall and centred at 1.1, the sides reach from the floor to the
            // plane.
            FogSide(root.transform, fog, new Vector3(sx / 2 * s + 0.3f * s, 1.1f, 0), new Vector3(0, 90, 0), new Vector3(sz + 0.6f, 2.2f, 1));
            FogSide(root.transform, fog, new Vector3(0, 1.1f, sz / 2 * s + 0.3f * s), Vector3.Zero, new Vector3(sx + 0.6f, 2.2f, 1));
        }
        var obstacle = root.AddComponent<NavMeshObstacle>();
        obstacle.center = new Vector3(0, 1f, 0);
        // The blocker covers the bare room without the 0.3 margin, so paths along the outside are
        // not narrowed by the fog.
        obstacle.size = new Vector3(sx, 2f, sz);
        fog.obstacle = obstacle;
        var shadow = Node("Floor", root.transform, new Vector3(0, 0.015f, 0));
        var fr = shadow.AddComponent<MeshRenderer>();
        fr.mesh = Mesh.Plane();
        fr.sharedMaterial = Palette.Get("fogFloor");
        fr.castShadows = false;
        shadow.transform.localScale = new Vector3(sx, 1f, sz);
        // The list holds the four sides and this floor layer, while the top plane is kept apart in
        // meshRenderer; code that fades or hides the fog has to handle both.
        fog.extra.Add(fr);
        fog.halfSize = new Vector2(sx / 2, sz / 2);
        var sight = Node("Sight", root.transform, new Vector3(0, 0.03f, 0));
        sight.transform.localScale = new Vector3(4.2f, 1f, 4.2f);
        var sr = sight.AddComponent<MeshRenderer>();
        sr.mesh = Cylinder;
        sr.sharedMaterial = Palette.Get("fogSight");
        sr.castShadows = false;
        // This is the scale that counts: a disc 4.2 across and almost flat. It lies at 0.03, above
        // the dark floor layer at 0.015, so the two do not flicker into each other.
        sight.transform.localScale = new Vector3(4.2f, 0.01f, 4.2f);
        // Starts hidden; the component holds its transform and can show it later.
        sight.SetActive(false);
        fog.sight = sight.transform;
        return root;
    }

    /// <summary>
    /// Builds one upright side and registers its renderer with the fog. Opposite sides get the same
    /// rotation, so they rely on the fogSide material being double-sided.
    /// </summary>
    static void FogSide(Transform parent, Fog fog, Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var g = Node("Side", parent, pos);
        g.transform.localRotation = MathX.Euler(euler);
        g.transform.localScale = scale;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Quad();
        r.sharedMaterial = Palette.Get("fogSide");
        r.castShadows = false;
        fog.extra.Add(r);
    }

    /// <summary>A jump marker on the floor; its first child is the landing point.</summary>
    public static GameObject JumpMarker(Transform parent, string name, Vector3 position, Vector3 landing)
    {
        var root = Node(name, parent, position);
        root.tag = Tags.Jump;
        // The root is not turned, so this plain difference is already a local offset. Its height
        // is zeroed to get a level direction for the arrows, and the real height difference is put
        // back for the landing point.
        var toLanding = landing - position;
        toLanding.Y = 0;
        // Must be created before Pad, because the landing point is the first child.
        Node("Landing", root.transform, new Vector3(toLanding.X, landing.Y - position.Y, toLanding.Z));
        Trigger(root, new Vector3(0, 0.5f, 0), new Vector3(1.4f, 1f, 1.4f));
        // With the landing straight above or below, or less than 1 cm away sideways, there is no
        // usable direction, so the pad keeps its default heading.
        var look = toLanding.LengthSquared() > 1e-4f ? MathX.LookRotation(toLanding) : Quaternion.Identity;
        var pad = Node("Pad", root.transform);
        pad.isStatic = true;
        pad.transform.localRotation = look;
        Part("Ring", pad.transform, Cylinder, "jumpPad", new Vector3(0, 0.02f, 0), new Vector3(1.3f, 0.03f, 1.3f), isStatic: true, shadows: false);
        // Two arrows, one behind the other at z = -0.2 and 0.14, each made of two bars that lean
        // opposite ways by 35 degrees. Only the pad is turned, so the trigger on the root stays
        // aligned with the marker's parent.
        for (int i = 0; i < 2; i++)
            for (int s = -1; s <= 1; s += 2)
                Part("Chevron", pad.transform, Box, "jumpArrow", new Vector3(0.16f * s, 0.05f, -0.2f + i * 0.34f), new Vector3(0.1f, 0.03f, 0.38f), new Vector3(0, -35f * s, 0), isStatic: true, shadows: false);
        return root;
    }
}
