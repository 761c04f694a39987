/*
 * Builds the model of each animal form from simple shapes and named palette materials, with the
 * animation controller that drives it. Build with a parent picks the form's builder. Every builder
 * except Normal calls Begin for the root, animator, FormMotion and body node, then adds parts and
 * registers the moving pivots. That registration has to be finished before FormMotion.Start, which
 * records rest poses and sizes its arrays from what it finds. Controllers are cached per form, and
 * the chameleon's body mesh is cached once, so models of the same form share them.
 */
using System.Numerics;
using Platform;
using static GlobalSettings;
using static Game.Modeling.Shapes;

namespace Game.Modeling;

/// <summary>
/// The creature's animal forms, in the same soft low-poly style as the Normal form: each reads at a
/// glance by silhouette and colour. Every model carries its controller ("Move", "Blend", "Change" and the
/// form's own move) and a <see cref="FormMotion"/> that poses it from what the controller plays.
/// </summary>
public static class FormModels
{
    /// <summary>
    /// One controller per form, filled on first request. ControllerOf reads and writes it under a
    /// lock on the dictionary itself.
    /// </summary>
    static readonly Dictionary<Animals, AnimatorController> controllers = new();

    /// <summary>The move state's name per form: what walking looks like for it.</summary>
    public static string MoveStateOf(Animals a) => a switch
    {
        Animals.Bird or Animals.Bat => "Fly",
        Animals.Fish => "Swim",
        Animals.Kangaroo => "Hop",
        Animals.Snake => "Slither",
        Animals.Elephant => "Stomp",
        Animals.Rhino => "Charge",
        _ => "Walk",
    };

    /// <summary>The standing state's name per form.</summary>
    public static string IdleStateOf(Animals a) => a switch
    {
        Animals.Turtle => "Shell",
        Animals.Chameleon => "Camouflage",
        Animals.Bird or Animals.Bat => "Hover",
        _ => "Idle",
    };

    /// <summary>
    /// Returns the form's shared controller, building it on the first call. Models of one form hold
    /// the same object, so editing a state or an event on it changes all of them.
    /// </summary>
    public static AnimatorController ControllerOf(Animals a)
    {
        // The lookup and the build share one lock, so two threads asking for the same form can't
        // each build a controller and end up with different ones.
        lock (controllers)
        {
            if (controllers.TryGetValue(a, out var c)) return c;
            c = Build(a);
            controllers[a] = c;
            return c;
        }
    }

    static AnimatorController Build(Animals a)
    {
        // FormMotion compares the playing state with these same two methods' results or with the
        // literal names used below, so a state renamed here alone would lose its pose.
        string idle = IdleStateOf(a), move = MoveStateOf(a);
        var c = new AnimatorController { name = a + " Controller" };
        // These names are the parameters that the transition conditions below refer to, apart from
        // "Blend", which no transition here uses.
        c.Bool("Move").Trigger("Jump").Trigger("Attack").Trigger("Die").Float("Blend");
        // Length of one movement cycle in seconds. FormMotion divides by it to get its phase, so
        // it also sets the pace of steps and hops: 0.9 gives the elephant a slow, heavy gait.
        float moveLength = a switch { Animals.Elephant => 0.9f, Animals.Kangaroo => 0.55f, Animals.Bird or Animals.Bat => 0.3f, _ => 0.5f };
        c.State(idle, 1.6f);
        var m = c.State(move, moveLength);
        if (a == Animals.Elephant)
        {
            // Each heavy footfall shakes the ground a little.
            m.events.Add(new AnimationEvent { time = 0f, function = "ElephantParticle" });
            // Half a cycle is 0.45 s, where the phase in FormMotion is half a turn. The body's bob
            // is zero there, as it is at time 0, so both events fall when the body is at its
            // lowest.
            m.events.Add(new AnimationEvent { time = moveLength * 0.5f, function = "ElephantParticle" });
        }
        // One event per cycle, at its start; with the default length that is every 0.5 s.
        if (a == Animals.Rhino) m.events.Add(new AnimationEvent { time = 0f, function = "RhinoParticle" });
        // No transition below leads into "Change", so setting a parameter doesn't start it; it has
        // to be played by name. Its 0.45 s matches the time FormMotion takes for the spin.
        c.State("Change", 0.45f, loop: false);
        c.State("Jump", 1f, loop: false);
        c.State("Attack", 0.4f, loop: false);
        c.State("Die", 1f, loop: false);
        c.Transition(idle, move, AnimatorController.If("Move")).duration = 0.1f;
        c.Transition(move, idle, AnimatorController.IfNot("Move")).duration = 0.15f;
        // Zero duration cuts straight to the death pose with no blend from the state before.
        c.Transition("*", "Die", AnimatorController.If("Die")).duration = 0f;
        c.Transition("*", "Jump", AnimatorController.If("Jump"));
        c.Transition("*", "Attack", AnimatorController.If("Attack"));
        // These one-shot states hand back to standing by themselves. "Die" is left out on purpose
        // of the list's effect: it gets no timed return, so a fallen form isn't stood up again
        // when the state ends.
        foreach (var one in new[] { "Change", "Jump", "Attack" })
        {
            var t = c.Transition(one, idle);
            // The transition has no condition, so the exit time alone triggers it: at 1 the state
            // has played through once. A form that is still moving then goes on from idle to its
            // move state through "Move".
            t.hasExitTime = true;
            t.exitTime = 1f;
        }
        return c;
    }

    /// <summary>Builds the model of one form under <paramref name="parent"/>.</summary>
    public static (GameObject model, Animator animator) Build(Animals a, Transform parent) => a switch
    {
        Animals.Bird => Bird(parent),
        Animals.Hedgehog => Hedgehog(parent),
        Animals.Snake => Snake(parent),
        Animals.Kangaroo => Kangaroo(parent),
        Animals.Fish => Fish(parent),
        Animals.Bat => Bat(parent),
        Animals.Elephant => Elephant(parent),
        Animals.Turtle => Turtle(parent),
        Animals.Chameleon => Chameleon(parent).Item1,
        Animals.Rhino => Rhino(parent),
        _ => Normal(parent),
    };

    /// <summary>
    /// Makes the skeleton shared by the builders: a root at the parent's origin and a body node
    /// raised by bodyHeight. FormMotion moves, turns and scales the body node, so parts hung on it
    /// follow the bob and squash, while parts hung on the root don't.
    /// </summary>
    static (GameObject root, Animator anim, FormMotion motion, Transform body) Begin(Animals a, Transform parent, float bodyHeight)
    {
        var root = Node(a.ToString(), parent);
        var anim = root.AddComponent<Animator>();
        // The controller is chosen by the same form that is stored in the motion below; the two
        // must agree, since FormMotion derives the expected state name from its form.
        anim.controller = ControllerOf(a);
        root.AddComponent<AnimationEventController>();
        var body = Node("Body", root.transform, new Vector3(0, bodyHeight, 0));
        var motion = root.AddComponent<FormMotion>();
        motion.animator = anim;
        motion.body = body.transform;
        motion.form = a;
        return (root, anim, motion, body.transform);
    }

    /// <summary>
    /// Adds a mirrored pair of eyes. The position is that of the eye on the positive X side, and
    /// size scales the white and the pupil together.
    /// </summary>
    static void Eyes(Transform body, float x, float y, float z, float size)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            Part("Eye", body, Sphere, "eyeWhite", new Vector3(x * s, y, z), new Vector3(size, size * 1.15f, size * 0.7f));
            // The pupil is pushed forward by 0.3 of the size and outward by 5 percent, so it shows
            // on the surface of the white instead of being buried in it.
            Part("Pupil", body, Sphere, "eyePupil", new Vector3(x * s * 1.05f, y, z + size * 0.3f), new Vector3(size * 0.5f, size * 0.6f, size * 0.35f));
        }
    }

    /// <summary>
    /// Builds a leg below a pivot at the hip and registers the pivot, so that turning it swings
    /// limb and foot together. The phase is in radians and shifts this leg's swing against the
    /// others.
    /// </summary>
    static Transform Leg(FormMotion m, Transform parent, string mat, Vector3 hip, float length, float thick, float phase)
    {
        var pivot = Node("Leg", parent, hip).transform;
        // The limb is centred half its length below the pivot, which puts its upper end at the
        // hip; centred on the pivot, it would turn about its middle.
        Part("Limb", pivot, Cylinder, mat, new Vector3(0, -length / 2, 0), new Vector3(thick, length, thick));
        Part("Foot", pivot, Sphere, mat, new Vector3(0, -length, thick * 0.15f), new Vector3(thick * 1.25f, thick * 0.6f, thick * 1.4f));
        m.AddLeg(pivot, phase);
        return pivot;
    }

    /// <summary>
    /// Takes the model from Models.CreatureNormal instead of Begin, then gives it the controller
    /// built here and the event component that Begin adds for the other forms. No FormMotion is
    /// added at this point.
    /// </summary>
    public static (GameObject, Animator) Normal(Transform parent)
    {
        var (model, anim) = Models.CreatureNormal(parent);
        anim.controller = ControllerOf(Animals.Normal);
        model.AddComponent<AnimationEventController>();
        return (model, anim);
    }

    /// <summary>A round yellow songbird with an orange beak and wide wings, flying above head height.</summary>
    static (GameObject, Animator) Bird(Transform parent)
    {
        var (root, anim, m, body) = Begin(Animals.Bird, parent, 2.4f);
        // Must equal the body height given to Begin. FormMotion puts the body at hover each frame,
        // so with a different value it would leave the height it was built at.
        m.hover = 2.4f;
        Part("Torso", body, Sphere, "bird", Vector3.Zero, new Vector3(0.7f, 0.62f, 0.8f));
        Part("Breast", body, Sphere, "birdBreast", new Vector3(0, -0.08f, 0.18f), new Vector3(0.5f, 0.42f, 0.45f));
        Part("Crest", body, Sphere, "birdWing", new Vector3(0, 0.32f, 0.05f), new Vector3(0.12f, 0.22f, 0.3f), new Vector3(-20, 0, 0));
        // The 90 degree pitch lays the upright cone along Z so the beak points forward.
        Part("Beak", body, Cone, "beak", new Vector3(0, 0.02f, 0.45f), new Vector3(0.16f, 0.26f, 0.14f), new Vector3(90, 0, 0));
        Eyes(body, 0.16f, 0.12f, 0.3f, 0.13f);
        Part("Tail", body, Box, "birdWing", new Vector3(0, 0.05f, -0.45f), new Vector3(0.3f, 0.05f, 0.32f), new Vector3(-15, 0, 0));
        for (int s = -1; s <= 1; s += 2)
        {
            // The wing's pivot sits at the shoulder and the feathers are offset outwards from it,
            // so the flap hinges at the body.
            var wing = Node(s < 0 ? "WingL" : "WingR", body, new Vector3(0.3f * s, 0.05f, 0)).transform;
            Part("Feathers", wing, Sphere, "birdWing", new Vector3(0.38f * s, 0, -0.02f), new Vector3(0.8f, 0.07f, 0.44f));
            Part("Tip", wing, Sphere, "birdTip", new Vector3(0.72f * s, 0, -0.06f), new Vector3(0.26f, 0.06f, 0.26f));
            // The side, -1 or 1, flips the flap angle, which makes both wings rise and fall
            // together.
            m.AddWing(wing, s);
        }
        for (int s = -1; s <= 1; s += 2)
            Part("Claw", body, Box, "beak", new Vector3(0.12f * s, -0.34f, 0.02f), new Vector3(0.05f, 0.14f, 0.05f));
        return (root, anim);
    }

    /// <summary>A brown hedgehog: a low dome bristling with dark quills and a pale pointed face.</summary>
    static (GameObject, Animator) Hedgehog(Transform parent)
    {
        var (root, anim, m, body) = Begin(Animals.Hedgehog, parent, 0.38f);
        Part("Back", body, Sphere, "hedgehog", Vector3.Zero, new Vector3(0.82f, 0.62f, 0.9f));
        Part("Face", body, Sphere, "hedgehogFace", new Vector3(0, -0.06f, 0.36f), new Vector3(0.42f, 0.36f, 0.42f));
        Part("Snout", body, Cone, "hedgehogFace", new Vector3(0, -0.08f, 0.6f), new Vector3(0.18f, 0.22f, 0.16f), new Vector3(90, 0, 0));
        Part("Nose", body, Sphere, "eyePupil", new Vector3(0, -0.08f, 0.71f), new Vector3(0.08f, 0.07f, 0.07f));
        Eyes(body, 0.12f, 0.04f, 0.5f, 0.09f);
        // Rows of quills fanning back over the dome.
        for (int row = 0; row < 4; row++)
            for (int k = -3; k <= 3; k++)
            {
                // Spreads seven quills across each row, from about -72 to 72 degrees (3 * 0.42 =
                // 1.26 radians).
                float yaw = k * 0.42f;
                // Runs from 0 in the front row to 1 in the last; the divisor is the row count less
                // one, so it must change along with the loop's limit.
                float back = row / 3f;
                // The quills lean further back row by row. In the middle column the direction
                // before normalizing goes from (0, 1.1, -0.3), nearly upright, to (0, 0.3, -1.6),
                // nearly flat.
                var dir = Vector3.Normalize(new Vector3(MathF.Sin(yaw) * 1.1f, 1.1f - back * 0.8f, -0.3f - back * 1.3f));
                // The base moves back and down over the dome: in the middle column from (0, 0.22,
                // 0.16) in the front row to (0, 0.1, -0.36) in the last.
                var pos = new Vector3(MathF.Sin(yaw) * 0.3f, 0.1f + 0.12f * (1 - back), 0.16f - back * 0.52f);
                // Row plus column alternates the two materials like a chessboard. For negative odd
                // sums the remainder is -1, which is still not 0, so the pattern holds on both
                // sides. The shift along dir pushes the quill out of the back.
                var spike = Part("Quill", body, Cone, (row + k) % 2 == 0 ? "quill" : "quillTip", pos + dir * 0.12f, new Vector3(0.09f, 0.34f, 0.09f));
                // The direction is computed as a vector, so the rotation is set afterwards as the
                // turn from the cone's up axis to that vector.
                spike.transform.localRotation = FromTo(MathX.Up, dir);
            }
        // Legs hang on the root, so the body's bob and squash don't lift the feet. Diagonal pairs
        // share a phase: front left and back right use 0, the other two half a turn, which gives a
        // trot.
        Leg(m, root.transform, "hedgehogFace", new Vector3(-0.2f, 0.16f, 0.18f), 0.14f, 0.12f, 0f);
        Leg(m, root.transform, "hedgehogFace", new Vector3(0.2f, 0.16f, 0.18f), 0.14f, 0.12f, MathF.PI);
        Leg(m, root.transform, "hedgehogFace", new Vector3(-0.2f, 0.16f, -0.2f), 0.14f, 0.12f, MathF.PI);
        Leg(m, root.transform, "hedgehogFace", new Vector3(0.2f, 0.16f, -0.2f), 0.14f, 0.12f, 0f);
        return (root, anim);
    }

    /// <summary>A long green snake: a chain of shrinking segments behind a raised head with a forked tongue.</summary>
    static (GameObject, Animator) Snake(Transform parent)
    {
        var (root, anim, m, body) = Begin(Animals.Snake, parent, 0.16f);
        const int n = 9;
        for (int i = 0; i < n; i++)
        {
            // Segments shrink from 0.34 at the front to 0.34 - 8 * 0.022 = 0.164 at the tip. More
            // segments need a smaller step, or the size would reach zero.
            float s = 0.34f - i * 0.022f;
            var seg = Part("Segment", body, Sphere, i % 2 == 0 ? "snake" : "snakeBand", new Vector3(0, 0, -i * 0.22f), new Vector3(s, s * 0.8f, s * 1.2f));
            // Segments must be added from front to tip, because FormMotion takes the wave's delay
            // and strength from their index.
            m.AddSegment(seg.transform);
        }
        // The face and tongue hang on a node of their own so that FormMotion can bob them as one.
        // The neck below belongs to the body and stays put, covering the joint.
        var head = Node("Head", body, new Vector3(0, 0.2f, 0.2f)).transform;
        Part("Skull", head, Sphere, "snake", Vector3.Zero, new Vector3(0.4f, 0.3f, 0.48f));
        Part("Jaw", head, Sphere, "snakeBelly", new Vector3(0, -0.08f, 0.05f), new Vector3(0.32f, 0.14f, 0.4f));
        Eyes(head, 0.12f, 0.08f, 0.14f, 0.1f);
        Part("Tongue", head, Box, "tongue", new Vector3(0, -0.05f, 0.3f), new Vector3(0.04f, 0.02f, 0.18f));
        Part("ForkL", head, Box, "tongue", new Vector3(-0.03f, -0.05f, 0.4f), new Vector3(0.02f, 0.02f, 0.07f), new Vector3(0, -25, 0));
        Part("ForkR", head, Box, "tongue", new Vector3(0.03f, -0.05f, 0.4f), new Vector3(0.02f, 0.02f, 0.07f), new Vector3(0, 25, 0));
        Part("Neck", body, Sphere, "snake", new Vector3(0, 0.09f, 0.08f), new Vector3(0.3f, 0.3f, 0.3f));
        m.head = head;
        return (root, anim);
    }

    /// <summary>An upright tan kangaroo with big hind feet, long ears and a thick tail.</summary>
    static (GameObject, Animator) Kangaroo(Transform parent)
    {
        var (root, anim, m, body) = Begin(Animals.Kangaroo, parent, 0.72f);
        // Scales the whole model, offsets included, so the body node at 0.72 ends up at 0.936 in
        // the parent's units.
        root.transform.localScale = new Vector3(1.3f);
        Part("Torso", body, Sphere, "kangaroo", Vector3.Zero, new Vector3(0.56f, 0.8f, 0.56f), new Vector3(-12, 0, 0));
        Part("Belly", body, Sphere, "kangarooBelly", new Vector3(0, -0.1f, 0.16f), new Vector3(0.38f, 0.52f, 0.3f));
        var head = Node("Head", body, new Vector3(0, 0.5f, 0.1f)).transform;
        Part("Skull", head, Sphere, "kangaroo", Vector3.Zero, new Vector3(0.36f, 0.34f, 0.42f));
        Part("Muzzle", head, Sphere, "kangarooBelly", new Vector3(0, -0.06f, 0.2f), new Vector3(0.2f, 0.16f, 0.22f));
        Part("Nose", head, Sphere, "eyePupil", new Vector3(0, -0.02f, 0.31f), new Vector3(0.07f, 0.05f, 0.05f));
        Eyes(head, 0.1f, 0.06f, 0.15f, 0.09f);
        for (int s = -1; s <= 1; s += 2)
            Part("Ear", head, Sphere, "kangaroo", new Vector3(0.1f * s, 0.28f, -0.04f), new Vector3(0.1f, 0.34f, 0.07f), new Vector3(-10, 0, 12f * s));
        for (int s = -1; s <= 1; s += 2)
            Part("Arm", body, Capsule, "kangarooBelly", new Vector3(0.18f * s, 0.12f, 0.22f), new Vector3(0.08f, 0.14f, 0.08f), new Vector3(40, 0, 0));
        var tail = Node("Tail", body, new Vector3(0, -0.3f, -0.2f)).transform;
        Part("TailBase", tail, Capsule, "kangaroo", new Vector3(0, -0.08f, -0.22f), new Vector3(0.16f, 0.3f, 0.16f), new Vector3(-70, 0, 0));
        // FormMotion turns this node, whose origin is where the tail meets the back, so the tail
        // swings from its base.
        m.tail = tail;
        for (int s = -1; s <= 1; s += 2)
        {
            // The haunch pivots hang on the root, beside the body node, so they keep their place
            // when the body leans or squashes.
            var hip = Node("Haunch", root.transform, new Vector3(0.2f * s, 0.34f, -0.05f)).transform;
            Part("Thigh", hip, Sphere, "kangaroo", Vector3.Zero, new Vector3(0.24f, 0.36f, 0.32f));
            // The foot's centre is at 0.34 - 0.3 = 0.04, half of its 0.08 height, which rests the
            // sole on the root's ground level.
            Part("Foot", hip, Box, "kangarooFoot", new Vector3(0, -0.3f, 0.12f), new Vector3(0.13f, 0.08f, 0.42f));
            // Both legs get the same phase, as a hopping animal moves them together. While it
            // hops, FormMotion sets the swing to zero, so the haunches keep their rest angle.
            m.AddLeg(hip, 0f);
        }
        return (root, anim);
    }

    /// <summary>An orange fish with white bands and big fins, swimming with its back above the water.</summary>
    static (GameObject, Animator) Fish(Transform parent)
    {
        var (root, anim, m, body) = Begin(Animals.Fish, parent, 0.3f);
        Part("Body", body, Sphere, "fish", Vector3.Zero, new Vector3(0.5f, 0.62f, 0.95f));
        Part("BandA", body, Sphere, "fishBand", new Vector3(0, 0, 0.14f), new Vector3(0.52f, 0.6f, 0.12f));
        Part("BandB", body, Sphere, "fishBand", new Vector3(0, 0, -0.2f), new Vector3(0.44f, 0.5f, 0.1f));
        Eyes(body, 0.2f, 0.08f, 0.28f, 0.13f);
        Part("Mouth", body, Sphere, "fishFin", new Vector3(0, -0.06f, 0.46f), new Vector3(0.14f, 0.08f, 0.06f));
        Part("Dorsal", body, Box, "fishFin", new Vector3(0, 0.34f, -0.05f), new Vector3(0.05f, 0.24f, 0.42f), new Vector3(-20, 0, 0));
        for (int s = -1; s <= 1; s += 2)
            Part("Pectoral", body, Box, "fishFin", new Vector3(0.26f * s, -0.1f, 0.05f), new Vector3(0.22f, 0.04f, 0.16f), new Vector3(0, 30f * s, -25f * s));
        // Both fins hang on one pivot at the rear end of the body, so the tail beat turns them as
        // a unit.
        var tail = Node("Tail", body, new Vector3(0, 0, -0.45f)).transform;
        Part("FinTop", tail, Box, "fishFin", new Vector3(0, 0.14f, -0.14f), new Vector3(0.05f, 0.3f, 0.22f), new Vector3(35, 0, 0));
        Part("FinBottom", tail, Box, "fishFin", new Vector3(0, -0.14f, -0.14f), new Vector3(0.05f, 0.3f, 0.22f), new Vector3(-35, 0, 0));
        m.tail = tail;
        return (root, anim);
    }

    /// <summary>A dark purple bat: small furry body, pointed ears and wide leathery wings.</summary>
    static (GameObject, Animator) Bat(Transform parent)
    {
        var (root, anim, m, body) = Begin(Animals.Bat, parent, 1.15f);
        // As for the bird, this repeats the body height passed to Begin, because FormMotion sets
        // the height from hover while the bat is alive.
        m.hover = 1.15f;
        Part("Torso", body, Sphere, "bat", Vector3.Zero, new Vector3(0.46f, 0.52f, 0.42f));
        Part("Belly", body, Sphere, "batBelly", new Vector3(0, -0.05f, 0.12f), new Vector3(0.3f, 0.34f, 0.24f));
        Part("Head", body, Sphere, "bat", new Vector3(0, 0.32f, 0.05f), new Vector3(0.36f, 0.32f, 0.34f));
        Part("Snout", body, Sphere, "batBelly", new Vector3(0, 0.27f, 0.2f), new Vector3(0.14f, 0.1f, 0.1f));
        for (int s = -1; s <= 1; s += 2)
        {
            Part("Ear", body, Cone, "bat", new Vector3(0.11f * s, 0.56f, 0.02f), new Vector3(0.14f, 0.26f, 0.08f), new Vector3(0, 0, -14f * s));
            Part("EarInside", body, Cone, "batInside", new Vector3(0.11f * s, 0.54f, 0.05f), new Vector3(0.08f, 0.18f, 0.04f), new Vector3(0, 0, -14f * s));
            // Turned by 180 degrees so that the cone's point faces down.
            Part("Fang", body, Cone, "eyeWhite", new Vector3(0.04f * s, 0.2f, 0.22f), new Vector3(0.03f, 0.06f, 0.03f), new Vector3(180, 0, 0));
        }
        Eyes(body, 0.09f, 0.36f, 0.17f, 0.1f);
        for (int s = -1; s <= 1; s += 2)
        {
            // Three membrane panels follow the arm outwards at 0.25, 0.5 and 0.75. Their depth
            // shrinks from 0.34 to 0.22 and their roll grows by 8 degrees each, which tapers and
            // bends the wing. Multiplying by s mirrors both the offsets and the roll.
            var wing = Node(s < 0 ? "WingL" : "WingR", body, new Vector3(0.18f * s, 0.08f, 0)).transform;
            Part("Arm", wing, Box, "bat", new Vector3(0.45f * s, 0.06f, 0), new Vector3(0.9f, 0.05f, 0.06f));
            for (int k = 0; k < 3; k++)
                Part("Membrane", wing, Box, "batWing", new Vector3((0.25f + k * 0.25f) * s, -0.02f, -0.12f), new Vector3(0.26f, 0.03f, 0.34f - k * 0.06f), new Vector3(0, 0, -8f * s * k));
            m.AddWing(wing, s);
        }
        return (root, anim);
    }

    /// <summary>A big blue-grey elephant with fan ears, a swinging trunk and ivory tusks.</summary>
    static (GameObject, Animator) Elephant(Transform parent)
    {
        var (root, anim, m, body) = Begin(Animals.Elephant, parent, 1.05f);
        Part("Torso", body, Sphere, "elephant", Vector3.Zero, new Vector3(1.5f, 1.25f, 1.8f));
        var head = Node("Head", body, new Vector3(0, 0.35f, 0.85f)).transform;
        Part("Skull", head, Sphere, "elephant", Vector3.Zero, new Vector3(0.95f, 0.9f, 0.8f));
        Eyes(head, 0.26f, 0.12f, 0.32f, 0.13f);
        for (int s = -1; s <= 1; s += 2)
        {
            Part("Ear", head, Sphere, "elephantEar", new Vector3(0.56f * s, 0.02f, -0.12f), new Vector3(0.7f, 0.8f, 0.1f), new Vector3(0, 28f * s, 0));
            Part("Tusk", head, Cone, "tusk", new Vector3(0.2f * s, -0.36f, 0.36f), new Vector3(0.1f, 0.42f, 0.1f), new Vector3(-60, 0, 0));
        }
        // The trunk parts hang on a pivot at the face and don't move against each other, so the
        // trunk swings as one stiff piece.
        var trunk = Node("Trunk", head, new Vector3(0, -0.12f, 0.36f)).transform;
        for (int i = 0; i < 4; i++)
            Part("TrunkPart", trunk, Sphere, "elephant", new Vector3(0, -0.14f - i * 0.16f, 0.1f + i * 0.04f), new Vector3(0.26f - i * 0.03f, 0.24f, 0.26f - i * 0.03f));
        // The trunk takes the motion's tail slot, which for this form swings about X, forwards and
        // backwards. The real tail below isn't registered and just follows the body.
        m.tail = trunk;
        Part("Tail", body, Cylinder, "elephantEar", new Vector3(0, 0, -0.92f), new Vector3(0.06f, 0.4f, 0.06f), new Vector3(-30, 0, 0));
        // Hip height equals leg length, so the foot's centre lies at ground level and its lower
        // half sinks below it.
        Leg(m, root.transform, "elephant", new Vector3(-0.42f, 0.55f, 0.5f), 0.55f, 0.36f, 0f);
        Leg(m, root.transform, "elephant", new Vector3(0.42f, 0.55f, 0.5f), 0.55f, 0.36f, MathF.PI);
        Leg(m, root.transform, "elephant", new Vector3(-0.42f, 0.55f, -0.5f), 0.55f, 0.36f, MathF.PI);
        Leg(m, root.transform, "elephant", new Vector3(0.42f, 0.55f, -0.5f), 0.55f, 0.36f, 0f);
        return (root, anim);
    }

    /// <summary>A turtle under a high green shell with darker plates; head and legs pull in when it stands.</summary>
    static (GameObject, Animator) Turtle(Transform parent)
    {
        var (root, anim, m, body) = Begin(Animals.Turtle, parent, 0.3f);
        Part("Shell", body, Sphere, "shell", new Vector3(0, 0.08f, 0), new Vector3(0.95f, 0.62f, 1.05f));
        Part("Rim", body, Cylinder, "shellRim", new Vector3(0, -0.06f, 0), new Vector3(1.0f, 0.1f, 1.1f));
        Part("PlateTop", body, Sphere, "shellPlate", new Vector3(0, 0.38f, 0), new Vector3(0.34f, 0.08f, 0.38f));
        for (int s = -1; s <= 1; s += 2)
            for (int z = -1; z <= 1; z += 2)
                Part("Plate", body, Sphere, "shellPlate", new Vector3(0.24f * s, 0.27f, 0.24f * z), new Vector3(0.24f, 0.1f, 0.26f), new Vector3(-18f * z, 0, 18f * s));
        // The skull and eyes are grouped because FormMotion pulls this node back when the turtle
        // stands: its Z goes from 0.52 to 0.286, under the shell, whose half length is 0.525.
        var head = Node("Head", body, new Vector3(0, 0.02f, 0.52f)).transform;
        Part("Skull", head, Sphere, "turtleSkin", new Vector3(0, 0.04f, 0.1f), new Vector3(0.3f, 0.28f, 0.36f));
        Eyes(head, 0.1f, 0.1f, 0.22f, 0.08f);
        m.head = head;
        Leg(m, root.transform, "turtleSkin", new Vector3(-0.34f, 0.2f, 0.3f), 0.16f, 0.17f, 0f);
        Leg(m, root.transform, "turtleSkin", new Vector3(0.34f, 0.2f, 0.3f), 0.16f, 0.17f, MathF.PI);
        Leg(m, root.transform, "turtleSkin", new Vector3(-0.34f, 0.2f, -0.3f), 0.16f, 0.17f, MathF.PI);
        Leg(m, root.transform, "turtleSkin", new Vector3(0.34f, 0.2f, -0.3f), 0.16f, 0.17f, 0f);
        // Lets FormMotion shrink the legs to a quarter while the "Shell" state plays, which is
        // this form's standing state.
        m.retractLegs = true;
        return (root, anim);
    }

    /// <summary>
    /// A lime chameleon with a crest, turret eyes and a curled tail. Its body is one mesh with two parts
    /// (skin and crest) in two material slots; the head is its own renderer. Returns them for the see-through look.
    /// </summary>
    public static ((GameObject, Animator), MeshRenderer head, MeshRenderer body) Chameleon(Transform parent)
    {
        var (root, anim, m, bodyNode) = Begin(Animals.Chameleon, parent, 0.45f);
        var bodyGo = Node("Skin", bodyNode);
        var bodyRenderer = bodyGo.AddComponent<MeshRenderer>();
        // The mesh is shared by all chameleons, so a change of look belongs in the renderer's
        // materials, not in the mesh.
        bodyRenderer.mesh = ChameleonBodyMesh();
        // The order has to follow the mesh parts: slot 0 colours the skin and slot 1 the crest.
        // Swapped entries would put each material on the other part.
        bodyRenderer.sharedMaterials = new[] { Palette.Get("chameleonSkin"), Palette.Get("chameleonSkinCrest") };
        var head = Part("Head", bodyNode, Sphere, "chameleonHead", new Vector3(0, 0.08f, 0.4f), new Vector3(0.4f, 0.36f, 0.44f));
        for (int s = -1; s <= 1; s += 2)
        {
            Part("Turret", bodyNode, Sphere, "chameleonCrest", new Vector3(0.17f * s, 0.14f, 0.46f), new Vector3(0.16f, 0.16f, 0.16f));
            // At 0.24 the pupil sits near the outer face of the turret, centred at 0.17, so the
            // eyes look sideways.
            Part("Pupil", bodyNode, Sphere, "eyePupil", new Vector3(0.24f * s, 0.15f, 0.5f), new Vector3(0.05f, 0.06f, 0.05f));
        }
        Leg(m, root.transform, "chameleonHead", new Vector3(-0.2f, 0.3f, 0.18f), 0.26f, 0.09f, 0f);
        Leg(m, root.transform, "chameleonHead", new Vector3(0.2f, 0.3f, 0.18f), 0.26f, 0.09f, MathF.PI);
        Leg(m, root.transform, "chameleonHead", new Vector3(-0.2f, 0.3f, -0.18f), 0.26f, 0.09f, MathF.PI);
        Leg(m, root.transform, "chameleonHead", new Vector3(0.2f, 0.3f, -0.18f), 0.26f, 0.09f, 0f);
        // Hands out the head and body renderers so the caller can swap their materials. The
        // turrets, pupils and legs have renderers of their own that aren't returned. Build with a
        // parent drops these two and keeps the model and animator.
        return ((root, anim), head.GetComponent<MeshRenderer>()!, bodyRenderer);
    }

    /// <summary>
    /// Built by the first chameleon and reused by later ones.
    /// </summary>
    static Mesh? chameleonMesh;

    /// <summary>Skin (torso and curled tail) in part 0, the crest and stripes in part 1.</summary>
    static Mesh ChameleonBodyMesh()
    {
        if (chameleonMesh != null) return chameleonMesh;
        // The colours live in the vertices, so the see-through look and its undo keep the pattern.
        var skin = new MeshBuilder { color = Palette.Get("chameleon").color };
        skin.Add(Sphere, Matrix4x4.CreateScale(0.48f, 0.46f, 0.72f));
        for (int i = 0; i < 7; i++)
        {
            // The angle along the curl in radians, from 0 at the rump to 4.5 at the tip, roughly
            // three quarters of a turn.
            float a = i * 0.75f;
            // Tail pieces thin from 0.24 at the rump to 0.12 at the tip.
            float r = 0.24f - i * 0.02f;
            // The cosine lowers the tail and the sine takes it back and then forward again, with a
            // shrinking reach. Piece 2 is furthest back at z of about -0.53, piece 4 is lowest at
            // y of about -0.19, and piece 6 has curled in to z of about -0.26.
            var p = new Vector3(0, 0.05f - 0.12f * (1 - MathF.Cos(a)) , -0.36f - 0.2f * MathF.Sin(a) * (1f - i * 0.08f));
            // System.Numerics applies the left matrix first, so the sphere is scaled about its own
            // centre and then moved. The other order would scale the offset as well.
            skin.Add(Sphere, Matrix4x4.CreateScale(r * 0.9f, r, r) * Matrix4x4.CreateTranslation(p));
        }
        // A separate builder keeps the crest in a part of its own. It holds five cones along the
        // spine and three flat stripes, 0.5 wide against the torso's 0.48, so that their ends show
        // on the flanks.
        var crest = new MeshBuilder { color = Palette.Get("chameleonCrest").color };
        for (int i = 0; i < 5; i++)
            crest.Add(Cone, Matrix4x4.CreateScale(0.07f, 0.14f, 0.1f) * Matrix4x4.CreateTranslation(0, 0.25f, 0.22f - i * 0.13f));
        for (int i = 0; i < 3; i++)
            crest.Add(Sphere, Matrix4x4.CreateScale(0.5f, 0.1f, 0.12f) * Matrix4x4.CreateTranslation(0, 0.02f, 0.14f - i * 0.2f));
        // The argument order fixes the part numbers, skin 0 and crest 1, that the material slots
        // in Chameleon rely on.
        chameleonMesh = MeshBuilder.Combine("ChameleonBody", skin, crest);
        return chameleonMesh;
    }

    /// <summary>A stout taupe rhino with a big ivory horn, small ears and heavy legs.</summary>
    static (GameObject, Animator) Rhino(Transform parent)
    {
        var (root, anim, m, body) = Begin(Animals.Rhino, parent, 0.85f);
        Part("Torso", body, Sphere, "rhino", Vector3.Zero, new Vector3(1.3f, 1.0f, 1.8f));
        Part("Hump", body, Sphere, "rhino", new Vector3(0, 0.28f, 0.45f), new Vector3(0.8f, 0.45f, 0.6f));
        var head = Node("Head", body, new Vector3(0, -0.05f, 1.0f)).transform;
        Part("Skull", head, Sphere, "rhino", Vector3.Zero, new Vector3(0.7f, 0.62f, 0.95f), new Vector3(15, 0, 0));
        Part("Snout", head, Sphere, "rhinoDark", new Vector3(0, -0.12f, 0.42f), new Vector3(0.5f, 0.38f, 0.4f));
        // Pitched 55 degrees so the big horn leans forward over the snout; the small one behind it
        // is nearly upright.
        Part("Horn", head, Cone, "horn", new Vector3(0, 0.3f, 0.62f), new Vector3(0.32f, 0.9f, 0.32f), new Vector3(55, 0, 0));
        Part("HornSmall", head, Cone, "horn", new Vector3(0, 0.3f, 0.16f), new Vector3(0.16f, 0.34f, 0.16f), new Vector3(10, 0, 0));
        Eyes(head, 0.24f, 0.1f, 0.18f, 0.09f);
        for (int s = -1; s <= 1; s += 2)
            Part("Ear", head, Cone, "rhino", new Vector3(0.24f * s, 0.34f, -0.26f), new Vector3(0.16f, 0.28f, 0.1f), new Vector3(-10, 0, -20f * s));
        Part("Tail", body, Cylinder, "rhinoDark", new Vector3(0, 0.1f, -0.92f), new Vector3(0.05f, 0.3f, 0.05f), new Vector3(-30, 0, 0));
        // The head takes the tail slot, so FormMotion sways it from side to side by up to 4
        // degrees. The real tail isn't registered and keeps still on the body.
        m.tail = head;
        // The same diagonal phases as the other four-legged forms; FormMotion limits this one's
        // swing to 22 degrees instead of 30.
        Leg(m, root.transform, "rhinoDark", new Vector3(-0.36f, 0.45f, 0.5f), 0.45f, 0.3f, 0f);
        Leg(m, root.transform, "rhinoDark", new Vector3(0.36f, 0.45f, 0.5f), 0.45f, 0.3f, MathF.PI);
        Leg(m, root.transform, "rhinoDark", new Vector3(-0.36f, 0.45f, -0.5f), 0.45f, 0.3f, MathF.PI);
        Leg(m, root.transform, "rhinoDark", new Vector3(0.36f, 0.45f, -0.5f), 0.45f, 0.3f, 0f);
        return (root, anim);
    }
}
