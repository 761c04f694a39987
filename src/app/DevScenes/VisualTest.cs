/*
 * Builds a single scene by code that exercises the renderer's features next to each other. Build
 * runs once, from the lighting and static floor through the moving objects and particles to the
 * interface and the steered ball. What moves afterwards is driven by components added here, such
 * as Spinner, Orbiter and Steer. Some steps lean on earlier ones: the marker labels follow boxes
 * made before the canvas, and the hero's Steer needs the joystick to exist.
 */
using System.Numerics;
using Platform;
using static App.DevScenes.DevKit;

namespace App.DevScenes;

/// <summary>
/// Everything the renderer draws, in one friendly scene: a lit checker floor with walls (merged
/// static geometry), the primitives, a see-through box, a bending gate, a vision-cone fan rebuilt
/// every frame, a laser line, a trail, particles (a fountain and bursts), soft shadows, a point
/// light, an interface panel with rounded buttons and text, and a sphere steered by the joystick
/// or WASD/arrows. A red box stands on the right (+x) and a blue one at the back (+z), labelled,
/// so a mirrored axis shows at a glance.
/// </summary>
public static class VisualTest
{
    public static void Build()
    {
        Application.targetFrameRate = 60;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = Hex(0x9EB0D6);
        RenderSettings.ambientEquatorColor = Hex(0x8A90A4);
        RenderSettings.ambientGroundColor = Hex(0x6E6A66);
        RenderSettings.ambientLight = Hex(0x9AA3B5);
        Camera(new Vector3(0, 12f, -9.2f), new Vector3(51, 0, 0), 54f, Hex(0x8FC9F0));
        Sun(new Vector3(50, 120, 0), Hex(0xFFF1DC), 0.85f);

        // Floor: a checker of static tiles framed by walls.
        var level = new GameObject("Level");
        var tileA = Mat("tileA", Hex(0xA7DCA9));
        var tileB = Mat("tileB", Hex(0x93CF98));
        // Covers x from -5 to 5 and z from -5 to 10, with the tiles' top at y = 0, the level
        // everything else stands on. The bit test also works below zero: -9 & 1 is 1, where -9 % 2
        // would be -1.
        for (int x = -5; x < 5; x++)
            for (int z = -5; z < 10; z++)
                Part("Tile", level.transform, Mesh.Box(), ((x + z) & 1) == 0 ? tileA : tileB,
                    new Vector3(x + 0.5f, -0.1f, z + 0.5f), new Vector3(1, 0.2f, 1), isStatic: true);
        var wall = Mat("wall", Hex(0xF4E7D0));
        var wallTop = Mat("wallTop", Hex(0xFFF8EA));
        for (int side = -1; side <= 1; side += 2)
        {
            // Centred at 5.25 and 0.5 thick, so the inner face meets the floor's edge at 5; z =
            // 2.5 with length 15 spans the floor from -5 to 10.
            Part("Wall", level.transform, Mesh.Box(), wall, new Vector3(side * 5.25f, 0.4f, 2.5f), new Vector3(0.5f, 0.8f, 15f), isStatic: true);
            // The cap is 0.06 wider and longer than the wall and sinks slightly into it (0.795
            // against the wall's top at 0.8), so no two faces share a plane and flicker.
            Part("WallTop", level.transform, Mesh.Box(), wallTop, new Vector3(side * 5.25f, 0.82f, 2.5f), new Vector3(0.56f, 0.05f, 15.06f), isStatic: true);
        }
        // Its width of 11 reaches the side walls' outer faces at 5.5, closing both corners; the
        // side nearest the camera stays open.
        Part("BackWall", level.transform, Mesh.Box(), wall, new Vector3(0, 0.4f, 10.25f), new Vector3(11f, 0.8f, 0.5f), isStatic: true);

        // Axis markers.
        var right = Part("PlusX", null, Mesh.Box(), Mat("red", Hex(0xF0605D)), new Vector3(3.5f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
        var back = Part("PlusZ", null, Mesh.Box(), Mat("blue", Hex(0x5B8DEF)), new Vector3(0f, 0.4f, 8.5f), new Vector3(0.8f, 0.8f, 0.8f));

        // The primitives, turning.
        var prim = new (string name, Mesh mesh, uint color, Vector3 pos, Vector3 scale)[]
        {
            ("Sphere", Mesh.Sphere(20), 0xFFC857, new(-3f, 0.5f, 2.5f), Vector3.One),
            ("Cylinder", Mesh.Cylinder(20), 0x7BD389, new(-1f, 0.5f, 2.5f), Vector3.One),
            ("Capsule", Mesh.Capsule(20), 0xC792EA, new(1f, 0.5f, 2.5f), new(0.6f, 0.5f, 0.6f)),
            ("Box", Mesh.Box(), 0xFF9F6E, new(3f, 0.5f, 2.5f), Vector3.One),
        };
        foreach (var p in prim)
        {
            var r = Part(p.name, null, p.mesh, Mat(p.name, Hex(p.color)), p.pos, p.scale);
            r.gameObject.AddComponent<Spinner>().degreesPerSecond = new Vector3(0, 40, 0);
        }

        // See-through glass and a bending gate (blend shape 0 lifts the top).
        Part("Glass", null, Mesh.Box(), Mat("glass", Hex(0x9FE3FF, 0.45f), transparent: true), new Vector3(-3.2f, 0.63f, 5.5f), new Vector3(1.2f, 1.2f, 1.2f));
        // The gate gets a mesh of its own, since it takes a blend shape that the other boxes must
        // not have.
        var gateMesh = new Mesh(Mesh.Box()) { name = "Gate" };
        var deltas = new Vector3[gateMesh.vertexCount];
        // Needs one delta per vertex; those of the lower half stay zero, so the foot holds still
        // while the top rises. The deltas are in mesh space: at full weight the gate's 0.6 height
        // scale turns 1.2 into 0.72.
        for (int i = 0; i < deltas.Length; i++) if (gateMesh.vertices[i].Y > 0) deltas[i] = new Vector3(0, 1.2f, 0);
        gateMesh.AddBlendShape("Open", deltas);
        var gate = Part("Gate", null, gateMesh, Mat("gate", Hex(0xFF7AA8)), new Vector3(3.2f, 0.3f, 5.5f), new Vector3(1.2f, 0.6f, 0.4f));
        gate.gameObject.AddComponent<BlendPulse>();

        // A vision cone on the ground in front of a guard post.
        var post = Part("Guard", null, Mesh.Capsule(), Mat("guard", Hex(0x4E5D78)), new Vector3(0f, 0.55f, 6.5f), new Vector3(0.55f, 0.55f, 0.55f));
        // Starts at the guard's own x and z, turned 180 degrees to point towards the camera, and
        // lies 0.03 above the floor to keep clear of its surface.
        var cone = Part("Cone", null, Mesh.Plane(), Mat("cone", Hex(0xFFE066, 0.45f), transparent: true), new Vector3(0f, 0.03f, 6.5f), Vector3.One, new Vector3(0, 180, 0));
        cone.castShadows = false;
        var fan = cone.gameObject.AddComponent<Fan>();
        fan.length = 3.2f;
        fan.angle = 75f;

        // A laser between two posts.
        var postMat = Mat("post", Hex(0x6B7A93));
        Part("PostL", null, Mesh.Cylinder(), postMat, new Vector3(-4.3f, 0.5f, 8.5f), new Vector3(0.3f, 1f, 0.3f));
        Part("PostR", null, Mesh.Cylinder(), postMat, new Vector3(-1.5f, 0.5f, 8.5f), new Vector3(0.3f, 1f, 0.3f));
        var laser = new GameObject("Laser").AddComponent<LineRenderer>();
        // The ends lie on the posts' centre lines, so the posts hide where the beam starts and
        // stops; move them together.
        laser.SetPositions(new[] { new Vector3(-4.3f, 0.7f, 8.5f), new Vector3(-1.5f, 0.7f, 8.5f) });
        laser.startWidth = laser.endWidth = 0.12f;
        laser.startColor = Hex(0xFF3B3B);
        laser.endColor = Hex(0xFF7B5B);

        // A trail behind an orbiting ball.
        var ball = Part("Comet", null, Mesh.Sphere(12), Mat("comet", Hex(0xFFFFFF)), Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
        var orbit = ball.gameObject.AddComponent<Orbiter>();
        orbit.center = new Vector3(1.5f, 0, 5f);
        orbit.radius = 1.4f;
        var trail = ball.gameObject.AddComponent<TrailRenderer>();
        // At Orbiter's default 1.5 radians per second, 0.8 s of trail covers 1.2 radians, about a
        // fifth of the circle.
        trail.time = 0.8f;
        trail.startWidth = 0.25f;
        trail.startColor = Hex(0x8FE3FF);
        // Zero alpha lets the tail fade out instead of ending in a hard edge.
        trail.endColor = Hex(0x5B8DEF, 0f);

        // Particles: a fountain that keeps going and bursts of sparkles.
        var fountain = new GameObject("Fountain");
        // A positive pitch looks down, as the camera's 51 does, so -90 points the emitter's
        // forward axis straight up.
        fountain.transform.SetPositionAndRotation(new Vector3(-2.6f, 0.1f, -0.6f), MathX.Euler(-90, 0, 0));
        var fp = fountain.AddComponent<ParticleSystem>();
        // With a lifetime of 1.4 s this settles at about 40 x 1.4 = 56 live particles.
        fp.rateOverTime = 40f;
        fp.startLifetime = 1.4f;
        fp.startSpeed = 4f;
        fp.startSize = 0.22f;
        fp.startColor = Hex(0x7FD8FF);
        fp.gravityModifier = 0.6f;
        fp.shape = ParticleShape.Cone;
        fp.shapeAngle = 12f;
        fp.shapeRadius = 0.1f;
        var sparkle = new GameObject("Sparkle");
        sparkle.transform.position = new Vector3(0f, 1.2f, 3.8f);
        var sp = sparkle.AddComponent<ParticleSystem>();
        // With no play on awake, no loop and a zero rate, the system stays empty until it is
        // played, and each play gives one burst of 30.
        sp.playOnAwake = false;
        sp.loop = false;
        sp.duration = 0.3f;
        sp.rateOverTime = 0f;
        sp.bursts.Add(new ParticleBurst(0f, 30));
        sp.startLifetime = 0.9f;
        sp.startSpeed = 3f;
        sp.startSize = 0.3f;
        sp.startColor = Hex(0xFFD166);
        sp.gravityModifier = 0.5f;
        sp.drag = 1.5f;
        sp.shape = ParticleShape.Sphere;
        sp.shapeRadius = 0.2f;
        sp.sizeOverLifetime = true;
        sp.endSize = 0.3f;
        sparkle.AddComponent<Burster>();

        // A warm lamp.
        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(3.5f, 1.5f, 8f);
        var ll = lamp.AddComponent<Light>();
        ll.type = LightType.Point;
        ll.color = Hex(0xFFB347);
        ll.intensity = 1.2f;
        ll.range = 4f;
        // A child at local zero, so the bulb sits exactly on the light and moves with it. Unlit
        // shows its plain colour, whatever light falls on it.
        Part("Bulb", lamp.transform, Mesh.Sphere(12), Mat("bulb", Hex(0xFFE9A8)), Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f)).sharedMaterial!.unlit = true;

        // The interface: a title panel, labels over the axis markers, buttons and the joystick.
        var canvas = Canvas("Interface");
        var ct = canvas.transform;
        var title = Panel("TitlePanel", ct, new Vector2(0.5f, 1f), new Vector2(560, 96), new Vector2(0, -64), Hex(0xFFFFFF, 0.92f), 48f);
        Label("Title", title.transform, "Visual test", 46f, Hex(0x3A4A6B));
        MarkerLabel(ct, "+X", right.transform, Hex(0xF0605D));
        MarkerLabel(ct, "+Z", back.transform, Hex(0x5B8DEF));
        // Centres at -170 and 170 with a width of 300 leave a gap of 40 between the two buttons.
        Button("Play", ct, new Vector2(0.5f, 0f), new Vector2(300, 96), new Vector2(-170, 120), Hex(0x4CC38A), "PLAY");
        Button("Shop", ct, new Vector2(0.5f, 0f), new Vector2(300, 96), new Vector2(170, 120), Hex(0xFF9F43), "SHOP");
        var joystick = FloatingJoystick.Create(ct, 110f, 200f);

        // Turned 180 degrees so the eyes, on its local +z side, face the camera until the first
        // steering input turns it.
        var hero = Part("Hero", null, Mesh.Sphere(20), Mat("hero", Hex(0x5EC8E5)), new Vector3(0f, 0.45f, -2f), new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0, 180, 0));
        // Position and size are in the hero's space and shrink with its 0.9 scale. The offset is
        // about 0.48 long, just under a radius of 0.5, so the eye sits half sunk in the surface.
        Part("Eye", hero.transform, Mesh.Sphere(10), Mat("eye", Hex(0x23303B)), new Vector3(0.18f, 0.15f, 0.42f), new Vector3(0.14f, 0.14f, 0.14f));
        Part("Eye", hero.transform, Mesh.Sphere(10), Mat("eye", Hex(0x23303B)), new Vector3(-0.18f, 0.15f, 0.42f), new Vector3(0.14f, 0.14f, 0.14f));
        var steer = hero.gameObject.AddComponent<Steer>();
        steer.joystick = joystick;
        // The limits allow for the hero's radius of 0.45: at x = 4.4 it ends 0.15 short of the
        // wall, at z = 9.5 it stops at 9.95, before the back wall at 10. Steer ignores Y and tests
        // nothing but these limits, so the hero passes through the objects inside them.
        steer.min = new Vector3(-4.4f, 0, -4.5f);
        steer.max = new Vector3(4.4f, 0, 9.5f);
    }

    /// <summary>
    /// Makes a rounded tag that follows target. The position given to Place doesn't last, because
    /// WorldLabel writes a new one each frame; the size does.
    /// </summary>
    static void MarkerLabel(Transform canvas, string text, Transform target, Color color)
    {
        var g = new GameObject(text + "Label", canvas);
        var rt = g.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(120, 60), Vector2.Zero, new Vector2(0.5f, 0f));
        var bg = g.AddComponent<Image>();
        bg.color = Hex(0xFFFFFF, 0.9f);
        bg.cornerRadius = 18f;
        // Keeps the tag from catching presses meant for the controls it may drift over.
        bg.raycastTarget = false;
        Label("Text", g.transform, text, 36f, color);
        var wl = g.AddComponent<WorldLabel>();
        wl.target = target;
        // Measured from the box's centre at 0.4, so the tag's point is at 1.1, clear of the top at
        // 0.8.
        wl.offset = new Vector3(0, 0.7f, 0);
    }
}
