using System.Numerics;
using Game.Setup;
using Platform;

namespace Game.Modeling;

/// <summary>
/// A tutorial hint painted on the floor: four arrows (forward, back, left, right in the hint's
/// own frame) and a warning triangle, each with its line of text beside it.
/// </summary>
public static class HintModel
{
    const float Lift = 0.025f; // just above the floor tiles, below anything standing on them
    static Mesh? arrow, triangle, bar, dot;

    public static GameObject Build(Transform parent, string name, Vector3 position, float yaw)
    {
        var root = Shapes.Node(name, parent, position);
        root.transform.rotation = MathX.Euler(0, yaw, 0);
        var hint = root.AddComponent<TutorialChecker>();

        // Forward, Back, Left, Right: the same arrow turned.
        float[] turns = { 0f, 180f, -90f, 90f };
        for (int i = 0; i < 4; i++)
        {
            var sign = Shapes.Node(((TutorialChecker.Types)i).ToString(), root.transform);
            sign.transform.localRotation = MathX.Euler(0, turns[i], 0);
            Flat("Arrow", sign.transform, Arrow, "hint", Lift);
            hint.gameObjects.Add(sign);
            hint.txts.Add(LabelFor(sign.transform, root.transform));
        }
        var danger = Shapes.Node("Danger", root.transform);
        Flat("Triangle", danger.transform, Triangle, "hintDanger", Lift);
        Flat("Bar", danger.transform, Bar, "hintInk", Lift + 0.004f);
        Flat("Dot", danger.transform, Dot, "hintInk", Lift + 0.004f);
        hint.gameObjects.Add(danger);
        hint.txts.Add(LabelFor(danger.transform, root.transform));
        return root;
    }

    // The label sits under the sign on screen: a little towards the camera, whatever the sign's turn.
    static Text LabelFor(Transform sign, Transform root)
    {
        var anchor = Shapes.Node("TextPoint", sign);
        anchor.transform.position = root.position + new Vector3(0, Lift, -1.25f);
        return GameUi.HintLabel(anchor.transform, 600, 110);
    }

    static void Flat(string name, Transform parent, Mesh mesh, string material, float y)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = new Vector3(0, y, 0);
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = Palette.Get(material);
        r.castShadows = false;
    }

    static Mesh Arrow => arrow ??= Polygon("HintArrow",
        new Vector2(-0.2f, -0.75f), new Vector2(-0.2f, 0.05f), new Vector2(-0.5f, 0.05f), new Vector2(0f, 0.75f),
        new Vector2(0.5f, 0.05f), new Vector2(0.2f, 0.05f), new Vector2(0.2f, -0.75f));
    static Mesh Triangle => triangle ??= Polygon("HintTriangle", new Vector2(-0.72f, -0.55f), new Vector2(0f, 0.72f), new Vector2(0.72f, -0.55f));
    static Mesh Bar => bar ??= Polygon("HintBar", new Vector2(-0.08f, -0.12f), new Vector2(-0.1f, 0.42f), new Vector2(0.1f, 0.42f), new Vector2(0.08f, -0.12f));
    static Mesh Dot => dot ??= Polygon("HintDot", new Vector2(-0.08f, -0.38f), new Vector2(-0.08f, -0.24f), new Vector2(0.08f, -0.24f), new Vector2(0.08f, -0.38f));

    /// <summary>A flat shape facing up from (x, z) points in clockwise order seen from above; fanned from the centre.</summary>
    static Mesh Polygon(string name, params Vector2[] pts)
    {
        var centre = Vector2.Zero;
        foreach (var p in pts) centre += p;
        centre /= pts.Length;
        var v = new Vector3[pts.Length + 1];
        var n = new Vector3[pts.Length + 1];
        v[0] = new Vector3(centre.X, 0, centre.Y);
        for (int i = 0; i < pts.Length; i++) v[i + 1] = new Vector3(pts[i].X, 0, pts[i].Y);
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.UnitY;
        var tris = new int[pts.Length * 3];
        for (int i = 0; i < pts.Length; i++)
        {
            tris[i * 3] = 0;
            tris[i * 3 + 1] = 1 + i;
            tris[i * 3 + 2] = 1 + (i + 1) % pts.Length;
        }
        return new Mesh(name) { vertices = v, normals = n, triangles = tris };
    }
}
