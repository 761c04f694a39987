/*
 * Builds ready-made scene objects in code: mesh parts, camera, sun, and the canvas with its
 * panels, labels and buttons. Each helper creates a GameObject, sets up its components and returns
 * the main one, so a caller can adjust it further. Interface pieces need a parent transform,
 * normally that of a Canvas made first. The only state kept between calls is the table of
 * materials by name.
 */
using System.Numerics;
using Platform;

namespace App.DevScenes;

/// <summary>Building blocks shared by the developer scenes.</summary>
static class DevKit
{
    static readonly Dictionary<string, Material> materials = new();

    /// <summary>
    /// Takes red, green and blue from the high byte to the low and scales each to 0..1: 0x8FC9F0
    /// gives 143, 201 and 240 over 255, about 0.56, 0.79 and 0.94.
    /// </summary>
    public static Color Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>One shared material per name, so static parts merge per material.</summary>
    public static Material Mat(string name, Color color, bool transparent = false)
    {
        // The name alone is the key: a later call with the same name gets the first material, and
        // its colour and transparency arguments are ignored.
        if (materials.TryGetValue(name, out var m)) return m;
        m = new Material(color, transparent) { name = name };
        materials[name] = m;
        return m;
    }

    public static MeshRenderer Part(string name, Transform? parent, Mesh mesh, Material mat, Vector3 pos, Vector3 scale,
        Vector3 euler = default, bool isStatic = false)
    {
        var g = new GameObject(name, parent) { isStatic = isStatic };
        // Position, angles and scale are relative to the parent; with a null parent they are world
        // values.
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
        // Halfway between following the width and following the height, so neither alone sets the
        // scale on screens of another shape.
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

    /// <summary>
    /// The text box stretches over its parent, so the parent's size and the alignment decide where
    /// the text appears.
    /// </summary>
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
        // A radius of half the height makes the ends full half circles: a button 100 high gets
        // radius 50 and text of size 42.
        var img = Panel(name, parent, anchor, size, pos, color, size.Y * 0.5f);
        Label("Label", img.transform, text, size.Y * 0.42f, Color.white, shadow: true);
        return img;
    }
}
