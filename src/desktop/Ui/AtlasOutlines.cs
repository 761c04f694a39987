using Raylib_cs;

namespace Desktop.Ui;

/// <summary>
/// The baked text outlines of one font atlas (<see cref="GlyphOutline"/>), kept in the atlas's
/// free room. An outline is baked once texts have asked for the same one (distance and alpha)
/// a few frames running, so a fade, whose alpha changes every frame, keeps drawing four copies
/// rather than filling the room. Its managed memory is made with the atlas, so baking in play
/// allocates none.
/// </summary>
internal sealed unsafe class AtlasOutlines
{
    const int Slots = 4, Candidates = 8, StableFrames = 3;
    /// <summary>Outline distances (atlas texels) past this are drawn as copies.</summary>
    public const float MaxDistance = 24f;

    readonly FontAtlas _atlas;
    readonly AtlasFreeRoom _room;
    readonly BakedOutline[] _slots = new BakedOutline[Slots];
    readonly OutlineRequests _requests = new(Slots, Candidates, StableFrames);
    // Shared by every atlas: one bake at a time, sized when an atlas is made.
    static byte[] s_scratch = Array.Empty<byte>();

    /// <summary>Baked into the copy since it was last put in place.</summary>
    public bool dirty;
    bool _broken;

    public AtlasOutlines(FontAtlas atlas, AtlasFreeRoom room, int maxGlyphW, int maxGlyphH)
    {
        _atlas = atlas;
        _room = room;
        for (int i = 0; i < Slots; i++) _slots[i] = new BakedOutline(atlas.recs.Length);
        int m = GlyphOutline.Margin(MaxDistance);
        int need = (maxGlyphW + 2 * m) * (maxGlyphH + 2 * m);
        if (s_scratch.Length < need) s_scratch = new byte[need];
    }

    /// <summary>
    /// The baked outline at (±<paramref name="dx"/>, ±<paramref name="dy"/>) texels and
    /// <paramref name="alpha"/>, or null while it is not (yet) baked; with
    /// <paramref name="mayBake"/>, each call counts towards baking it.
    /// </summary>
    public BakedOutline? Find(float dx, float dy, byte alpha, int frame, bool mayBake)
    {
        if (_broken || !(dx <= MaxDistance) || !(dy <= MaxDistance) || !(dx >= 0f) || !(dy >= 0f) || alpha == 0) return null;
        // Sixteenths of a texel: the thickness is off by at most a thirty-second.
        int qx = (int)MathF.Round(dx * 16f), qy = (int)MathF.Round(dy * 16f);
        long key = (uint)qx | (long)qy << 16 | (long)alpha << 32;
        bool isNew = false;
        int slot = mayBake ? _requests.Ask(key, frame, out isNew) : _requests.Find(key);
        if (slot < 0) return null;
        if (isNew) _slots[slot].Start(qx / 16f, qy / 16f, alpha);
        return _slots[slot];
    }

    /// <summary>
    /// Bakes glyph <paramref name="g"/> of <paramref name="b"/> if it is not yet (into a copy of
    /// the atlas that <see cref="FinishBaking"/> puts in place); false when it has no cell (no
    /// room, no image).
    /// </summary>
    public bool EnsureGlyph(BakedOutline b, int g)
    {
        int cx = b.CellX(g);
        if (cx >= 0) return true;
        if (cx == BakedOutline.NoRoom) return false;
        var rec = _atlas.recs[g];
        int w = (int)rec.Width, h = (int)rec.Height;
        var img = _atlas.font.Glyphs[g].Image;
        int bpp = Desktop.Gfx.FontSet.CoverageBytes(img.Format);
        int cw = w + 2 * b.mx, ch = h + 2 * b.my;
        if (bpp == 0 || img.Data == null || img.Width != w || img.Height != h || w <= 0 || h <= 0
            || cw * ch > s_scratch.Length || !_room.TryPlace(cw, ch, out int x, out int y) || !OpenCopy())
        {
            b.SetCell(g, BakedOutline.NoRoom, BakedOutline.NoRoom);
            return false;
        }
        var cover = s_scratch.AsSpan(0, cw * ch);
        GlyphOutline.Bake(new ReadOnlySpan<byte>(img.Data, w * h * bpp), w, h, bpp, b.dx, b.dy, b.alpha / 255f, b.mx, b.my, cover);
        // The atlas is gray and alpha: white everywhere, the coverage in alpha.
        byte* texels = (byte*)_copy.Data;
        int stride = _copy.Width;
        for (int j = 0; j < ch; j++)
            for (int i = 0; i < cw; i++)
            {
                byte* t = texels + ((y + j) * stride + x + i) * 2;
                t[0] = 255; t[1] = cover[j * cw + i];
            }
        b.SetCell(g, x, y);
        dirty = true;
        return true;
    }

    // The atlas's pixels, read back once for a round of baking. Writing into the texture in
    // place and remaking its mipmaps made software GL slow on every later frame that drew from
    // it, so a round of baking ends in a new texture instead, made as the first one was.
    Image _copy;

    bool OpenCopy()
    {
        if (_copy.Data != null) return true;
        _copy = Raylib.LoadImageFromTexture(_atlas.font.Texture);
        if (_copy.Data != null && _copy.Format == PixelFormat.UncompressedGrayAlpha && _copy.Width == (int)_atlas.texW && _copy.Height == (int)_atlas.texH) return true;
        if (_copy.Data != null) Raylib.UnloadImage(_copy);
        _copy = default;
        return false;
    }

    /// <summary>
    /// Puts the baked cells in place: the atlas moves to a new texture with its mipmaps. The old
    /// one may still be drawn from in this frame's batch; it is returned, to be unloaded after.
    /// </summary>
    public Texture2D FinishBaking()
    {
        dirty = false;
        if (_copy.Data == null) return default;
        var old = _atlas.font.Texture;
        var tex = Raylib.LoadTextureFromImage(_copy);
        Raylib.UnloadImage(_copy);
        _copy = default;
        if (tex.Id == 0)
        {
            // Cells marked baked are not in any texture: draw copies from now on.
            _broken = true;
            _requests.Clear();
            return default;
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        UiFonts.ReplaceTexture(_atlas, tex);
        return old;
    }
}
