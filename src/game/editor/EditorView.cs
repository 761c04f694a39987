using System.Numerics;
using Game.Content;
using Platform;

namespace Game.Editor;

/// <summary>
/// The level as the player will see it, without its behaviour: every piece is built by its own
/// model builder (so the editor never draws a piece differently from the game), then only its
/// visible meshes are kept, one group per placed object so a selection can be moved while dragged.
/// </summary>
public sealed class EditorView
{
    readonly Transform parent;
    readonly List<GameObject> groups = new();
    GameObject? root;

    public EditorView(Transform parent) => this.parent = parent;

    public IReadOnlyList<GameObject> objects => groups;

    /// <summary>Rebuilds the view from a level read from <paramref name="file"/>; false (and the old view kept) when it cannot be built.</summary>
    public bool Show(string file, LevelData level, out string? problem)
    {
        problem = null;
        // Built under a hidden holder, the pieces' components never wake: nothing patrols or fires here.
        var holder = new GameObject("Editor build");
        holder.SetActive(false);
        // The checks read each object's values; an object they could not read shows as an empty
        // group (its message says why) and the rest of the level is built as usual.
        ContentValidator.CheckLevel(file, level, new List<string>());
        var readable = new List<int>();
        for (int i = 0; i < level.objects.Count; i++) if (level.objects[i]?.values != null) readable.Add(i);
        var buildable = new LevelData { name = level.name, theme = level.theme, objects = readable.Select(i => level.objects[i]).ToList() };
        GameObject built;
        try { built = new LevelTemplate(file, buildable).Create(holder.transform); }
        catch (Exception e) when (e is ContentException or InvalidOperationException or ArgumentException or NullReferenceException or IndexOutOfRangeException)
        {
            GameObject.DestroyImmediate(holder);
            problem = e.Message;
            return false;
        }
        Clear();
        root = new GameObject("Editor view", parent);
        var renderers = new List<MeshRenderer>();
        var lines = new List<LineRenderer>();
        int next = 0;
        for (int i = 0; i < level.objects.Count; i++)
        {
            if (next >= readable.Count || readable[next] != i || next >= built.transform.childCount)
            {
                groups.Add(new GameObject($"{i}: unreadable", root.transform));
                continue;
            }
            var piece = built.transform.GetChild(next++);
            var group = new GameObject($"{i}: {piece.gameObject.name}", root.transform);
            renderers.Clear();
            piece.gameObject.GetComponentsInChildren(true, renderers);
            foreach (var r in renderers)
                if (r.mesh != null && Shown(r.transform, piece)) Copy(r, group.transform);
            lines.Clear();
            piece.gameObject.GetComponentsInChildren(true, lines);
            foreach (var l in lines)
                if (Shown(l.transform, piece)) CopyLine(l, group.transform);
            groups.Add(group);
        }
        GameObject.DestroyImmediate(holder);
        return true;
    }

    static bool Shown(Transform t, Transform piece)
    {
        for (var x = t; x != null; x = x.parent)
        {
            if (!x.gameObject.activeSelf) return false;
            if (x == piece) return true;
        }
        return true;
    }

    static void Place(Transform source, Transform copy)
    {
        Matrix4x4.Decompose(source.localToWorldMatrix, out var scale, out var rotation, out var position);
        copy.position = position;
        copy.rotation = rotation;
        copy.localScale = scale;
    }

    static void Copy(MeshRenderer r, Transform group)
    {
        var g = new GameObject(r.gameObject.name, group);
        Place(r.transform, g.transform);
        var m = g.AddComponent<MeshRenderer>();
        m.mesh = r.mesh;
        m.sharedMaterials = r.sharedMaterials;
        m.castShadows = r.castShadows;
        m.receiveShadows = r.receiveShadows;
    }

    static void CopyLine(LineRenderer l, Transform group)
    {
        var g = new GameObject(l.gameObject.name, group);
        Place(l.transform, g.transform);
        var c = g.AddComponent<LineRenderer>();
        c.useWorldSpace = l.useWorldSpace;
        c.startWidth = l.startWidth;
        c.endWidth = l.endWidth;
        c.widthMultiplier = l.widthMultiplier;
        c.startColor = l.startColor;
        c.endColor = l.endColor;
        c.loop = l.loop;
        c.sharedMaterials = l.sharedMaterials;
        c.positionCount = l.positionCount;
        for (int i = 0; i < l.positionCount; i++)
        {
            var p = l.GetPosition(i);
            c.SetPosition(i, l.useWorldSpace ? p : l.transform.TransformPoint(p));
        }
        if (!l.useWorldSpace) { c.useWorldSpace = true; g.transform.position = Vector3.Zero; g.transform.rotation = Quaternion.Identity; g.transform.localScale = Vector3.One; }
    }

    public void Clear()
    {
        if (root != null) GameObject.DestroyImmediate(root);
        root = null;
        groups.Clear();
    }
}
