using Platform;
using Raylib_cs;
using PTexture = Platform.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Desktop.Ui;

/// <summary>
/// GPU copies of the game's code-made textures: uploaded on first use, re-uploaded when the
/// texture's version changes, and freed when not drawn for a while (so textures the game
/// replaces, such as a repainted background, don't pile up).
/// </summary>
internal static class UiTextures
{
    sealed class Entry { public RTexture gpu; public int version = -1; public int lastUsed; public int width, height; }

    static readonly Dictionary<PTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Room up front, and freed entries kept for reuse: the first sweep comes long after warm-up,
    // and a texture shown again after one needs no new entry.
    static readonly List<PTexture> sweep = new(64);
    static readonly Stack<Entry> spare = new(64);
    static int frame;
    const int KeepFrames = 600;

    // The first unload in a run allocates on its way into Raylib: it is made here, while the game
    // loads, so a sweep in play allocates nothing. (Texture 0 is none: Raylib leaves it.)
    static UiTextures() => Free(new Entry());

    static void Free(Entry e)
    {
        Raylib.UnloadTexture(e.gpu);
        e.gpu = default;
        e.version = -1;
    }

    public static int uploads { get; private set; }
    public static int count => entries.Count;

    public static void NextFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        sweep.Clear();
        foreach (var kv in entries) if (frame - kv.Value.lastUsed > KeepFrames) sweep.Add(kv.Key);
        for (int i = 0; i < sweep.Count; i++)
        {
            var e = entries[sweep[i]];
            Free(e);
            entries.Remove(sweep[i]);
            spare.Push(e);
        }
        sweep.Clear();
    }

    /// <summary>The GPU texture id for <paramref name="t"/>, uploading as needed.</summary>
    public static unsafe uint Get(PTexture t)
    {
        if (!entries.TryGetValue(t, out var e)) { e = spare.Count > 0 ? spare.Pop() : new Entry(); entries.Add(t, e); }
        e.lastUsed = frame;
        if (e.version == t.version && e.gpu.Id != 0) return e.gpu.Id;
        fixed (Color32* p = t.pixels)
        {
            if (e.gpu.Id != 0 && e.width == t.width && e.height == t.height && t.filterMode != FilterMode.Trilinear)
            {
                Raylib.UpdateTexture(e.gpu, p);
            }
            else
            {
                if (e.gpu.Id != 0) Raylib.UnloadTexture(e.gpu);
                var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.gpu = Raylib.LoadTextureFromImage(img);
                e.width = t.width; e.height = t.height;
                if (e.gpu.Id == 0) Log.Error($"Interface: uploading texture '{t.name}' ({t.width}x{t.height}) failed.");
                if (t.filterMode == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref e.gpu);
                Raylib.SetTextureFilter(e.gpu, t.filterMode switch
                {
                    FilterMode.Point => TextureFilter.Point,
                    FilterMode.Trilinear => TextureFilter.Trilinear,
                    _ => TextureFilter.Bilinear,
                });
                Raylib.SetTextureWrap(e.gpu, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            }
        }
        e.version = t.version;
        uploads++;
        return e.gpu.Id;
    }

    public static void Unload()
    {
        foreach (var kv in entries) if (kv.Value.gpu.Id != 0) Raylib.UnloadTexture(kv.Value.gpu);
        entries.Clear();
    }
}
