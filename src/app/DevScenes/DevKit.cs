using System.Numerics;
using Platform;

namespace App.DevScenes;

/// <summary>Building blocks shared by the developer scenes.</summary>
static class DevKit
{
    static readonly Dictionary<string, Material> materials = new();

    public static Color Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>One shared material per name, so static parts merge per material.</summary>
    public static Material Mat(string name, Color color, bool transparent = false)
    {
        if (materials.TryGetValue(name, out var m)) return m;
        m = new Material(color, transparent) { name = name };
        materials[name] = m;
        return m;
    }

    public static MeshRenderer Part(string name, Transform? parent, Mesh mesh, Material mat, Vector3 pos, Vector3 scale,
        Vector3 euler = default, bool isStatic = false)
    {
        var g = new GameObject(name, parent) { isStatic = isStatic };
        g.transform.SetLocalPositionAndRotation(pos, MathX.Euler(euler));
        g.transform.localScale = scale;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return r;
    }

    public static Camera Camera(Vector3 pos, Vector3 euler, float fov, Color background)
    {
        var g = new GameObject("Main Camera") { tag = "MainCamera" };
        g.transform.SetPositionAndRotation(pos, MathX.Euler(euler));
        var c = g.AddComponent<Camera>();
        c.fieldOfView = fov;
        c.backgroundColor = background;
        c.farClipPlane = 200f;
        return c;
    }

    public static Light Sun(Vector3 euler, Color color, float intensity = 1f)
    {
        var g = new GameObject("Sun");
        g.transform.rotation = MathX.Euler(euler);
        var l = g.AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = color;
        l.intensity = intensity;
        l.shadows = LightShadows.Soft;
        l.shadowStrength = 0.8f;
        return l;
    }

    /// <summary>A full-screen interface layer scaled from a 720 x 1280 design.</summary>
    public static Canvas Canvas(string name, int order = 0)
    {
        var g = new GameObject(name);
        var c = g.AddComponent<Canvas>();
        c.sortingOrder = order;
        var s = g.AddComponent<CanvasScaler>();
        s.referenceResolution = new Vector2(720, 1280);
        s.matchWidthOrHeight = 0.5f;
        RectTransform.Of(g);
        return c;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos, Color color, float radius)
    {
        var g = new GameObject(name, parent);
        var rt = g.AddComponent<RectTransform>();
        rt.Place(anchor, size, pos);
        var img = g.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool shadow = false)
    {
        var g = new GameObject(name, parent);
        var rt = g.AddComponent<RectTransform>();
        rt.Stretch();
        var t = g.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = FontStyle.Bold;
        if (shadow)
        {
            var s = g.AddComponent<Shadow>();
            s.effectColor = new Color(0f, 0f, 0.1f, 0.35f);
            s.effectDistance = new Vector2(2f, -3f);
        }
        return t;
    }

    /// <summary>A rounded button: a panel with a centred label.</summary>
    public static Image Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos, Color color, string text)
    {
        var img = Panel(name, parent, anchor, size, pos, color, size.Y * 0.5f);
        Label("Label", img.transform, text, size.Y * 0.42f, Color.white, shadow: true);
        return img;
    }
}

/// <summary>Turns its object around an axis.</summary>
sealed class Spinner : Component
{
    public Vector3 degreesPerSecond = new(0, 90, 0);
    protected override void Update() => transform.Rotate(degreesPerSecond.X * Time.deltaTime, degreesPerSecond.Y * Time.deltaTime, degreesPerSecond.Z * Time.deltaTime);
}

/// <summary>Circles a centre point, bobbing.</summary>
sealed class Orbiter : Component
{
    public Vector3 center;
    public float radius = 1.5f, speed = 1.5f, height = 0.6f, bob = 0.3f, phase;
    protected override void Update()
    {
        float t = Time.time * speed + phase;
        transform.position = center + new Vector3(MathF.Cos(t) * radius, height + MathF.Sin(t * 2.3f) * bob, MathF.Sin(t) * radius);
    }
}

/// <summary>Slides around a box, bouncing off its sides.</summary>
sealed class Bouncer : Component
{
    public Vector3 velocity;
    public Vector3 min, max;
    protected override void Update()
    {
        var p = transform.position + velocity * Time.deltaTime;
        if (p.X < min.X || p.X > max.X) { velocity.X = -velocity.X; p.X = Math.Clamp(p.X, min.X, max.X); }
        if (p.Z < min.Z || p.Z > max.Z) { velocity.Z = -velocity.Z; p.Z = Math.Clamp(p.Z, min.Z, max.Z); }
        p.Y = min.Y + MathF.Abs(MathF.Sin(Time.time * 3f + velocity.X)) * (max.Y - min.Y);
        transform.position = p;
    }
}

/// <summary>
/// A vision-cone style fan on the ground: rays spread over an angle, each as long as its
/// (made-up) obstacle allows, rebuilt after every frame into the same arrays.
/// </summary>
sealed class Fan : Component
{
    public int rays = 46;
    public float angle = 70f, length = 3f, sweep = 40f, sweepSpeed = 1f, phase;
    Mesh mesh = null!;
    Vector3[] verts = null!;
    int[] tris = null!;

    protected override void Start()
    {
        mesh = new Mesh("Fan");
        verts = new Vector3[rays + 1];
        tris = new int[(rays - 1) * 3];
        for (int i = 0; i < rays - 1; i++) { tris[i * 3] = 0; tris[i * 3 + 1] = i + 1; tris[i * 3 + 2] = i + 2; }
        Rebuild();
        mesh.vertices = verts;
        mesh.triangles = tris;
        GetComponent<MeshRenderer>()!.mesh = mesh;
    }

    protected override void LateUpdate() { Rebuild(); mesh.MarkChanged(); }

    void Rebuild()
    {
        float t = Time.time * sweepSpeed + phase;
        float centre = MathF.Sin(t) * sweep;
        verts[0] = Vector3.Zero;
        for (int i = 0; i < rays; i++)
        {
            float a = (centre - angle * 0.5f + angle * i / (rays - 1)) * MathX.Deg2Rad;
            // Some rays stop short, as if a wall were in the way.
            float len = length * (0.75f + 0.25f * MathF.Sin(i * 0.45f + t * 2f));
            verts[i + 1] = new Vector3(MathF.Sin(a) * len, 0f, MathF.Cos(a) * len);
        }
    }
}

/// <summary>Bends blend shape 0 of its renderer back and forth.</summary>
sealed class BlendPulse : Component
{
    public float speed = 1.5f;
    MeshRenderer r = null!;
    protected override void Start() => r = GetComponent<MeshRenderer>()!;
    protected override void Update() => r.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(Time.time * speed));
}

/// <summary>Plays its particle effect every few seconds.</summary>
sealed class Burster : Component
{
    public float interval = 1.2f;
    float next;
    ParticleSystem ps = null!;
    protected override void Start() => ps = GetComponent<ParticleSystem>()!;
    protected override void Update()
    {
        if (Time.time < next) return;
        next = Time.time + interval;
        ps.Play();
    }
}

/// <summary>Moves its object with the joystick (or WASD/arrows/gamepad through it), on the xz plane.</summary>
sealed class Steer : Component
{
    public FloatingJoystick? joystick;
    public float speed = 3.5f;
    public Vector3 min = new(-4, 0, -4), max = new(4, 0, 4);
    protected override void Update()
    {
        Vector2 d = joystick != null ? joystick.Direction : Input.stick;
        var p = transform.position + new Vector3(d.X, 0, d.Y) * speed * Time.deltaTime;
        p.X = Math.Clamp(p.X, min.X, max.X);
        p.Z = Math.Clamp(p.Z, min.Z, max.Z);
        transform.position = p;
        if (d.LengthSquared() > 0.01f) transform.rotation = MathX.LookRotation(new Vector3(d.X, 0, d.Y));
    }
}

/// <summary>Keeps an interface element over a world point, through the main camera.</summary>
sealed class WorldLabel : Component
{
    public Transform? target;
    public Vector3 offset = new(0, 1.2f, 0);
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (cam == null || target == null || rt == null || canvas == null) return;
        var p = cam.WorldToScreenPoint(target.position + offset);
        float f = canvas.scaleFactor;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(p.X / f, p.Y / f);
    }
}
