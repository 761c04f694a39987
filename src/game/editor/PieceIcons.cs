using Game.Content;
using Platform;

namespace Game.Editor;

/// <summary>
/// The palette's swatch of each piece type: the colour of the largest part of its own model, built
/// once from a bare piece, so a piece type added later gets its swatch without a change here.
/// </summary>
public static class PieceIcons
{
    static readonly Dictionary<string, Color> colours = new();
    static readonly Color Unknown = new(0.6f, 0.63f, 0.68f, 1f);

    static PieceIcons() => Engine.RegisterReset(static () => colours.Clear());

    public static Color ColourOf(string type)
    {
        if (colours.TryGetValue(type, out var c)) return c;
        c = Sample(type);
        colours[type] = c;
        return c;
    }

    static Color Sample(string type)
    {
        LevelData level;
        try { level = ContentLoader.Parse<LevelData>("palette.json", $"{{\"objects\": [{{\"type\": \"{type}\", \"position\": [0, 0, 0]}}]}}"); }
        catch (ContentException) { return Unknown; }
        var holder = new GameObject("Palette sample");
        var view = new EditorView(holder.transform);
        try
        {
            if (!view.Show("palette.json", level, out _) || view.objects.Count == 0) return Unknown;
            MeshRenderer? biggest = null;
            float most = -1;
            foreach (var r in view.objects[0].GetComponentsInChildren<MeshRenderer>())
            {
                var s = r.bounds.size;
                float v = s.X * s.Z + s.Y * 0.1f;
                if (r.sharedMaterial != null && v > most) { most = v; biggest = r; }
            }
            var col = biggest?.sharedMaterial?.color ?? Unknown;
            return new Color(col.r, col.g, col.b, 1f);
        }
        finally { GameObject.DestroyImmediate(holder); }
    }
}
