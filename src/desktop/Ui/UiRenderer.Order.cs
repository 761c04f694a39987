using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Raylib_cs;

namespace Desktop.Ui;

// The order elements are drawn in (the interface tree's), and what is left out: elements off
// the screen, and the parts of shapes and glyphs outside their mask.
public sealed partial class UiRenderer
{
    readonly List<UiElement> _elements = new(128);
    Vector2[] _masked = new Vector2[64], _maskInElementSpace = new Vector2[64];

    /// <summary>Draws all shown canvases into the current target (after the 3D scene).</summary>
    public void Draw()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WarmFonts();
        _drawFrame++;
        _framesInScene++;
        _screenHeight = Screen.height;
        UiTree.Collect(_elements, false);
        lastElementCount = _elements.Count;
        StartFrameCounts();
        if (_elements.Count == 0) { EndFrameCounts(); UiTextures.NextFrame(); return; }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Colour blends as usual; alpha accumulates towards opaque so the target stays opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        var span = CollectionsMarshal.AsSpan(_elements);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            _elementIndex = i;
            if (OffScreen(ref e)) continue;
            switch (e.graphic)
            {
                case Platform.Image img: DrawImage(ref e, img); break;
                case RawImage raw: DrawRaw(ref e, raw); break;
                case VectorGraphic vg: DrawVector(ref e, vg); break;
                case Platform.Text txt: DrawText(ref e, txt); break;
            }
        }

        Rlgl.SetTexture(0);
        _firstAtlasLastFrame = _firstAtlasThisFrame;
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        ReleaseRetired();
        Rlgl.EnableBackfaceCulling();
        EndFrameCounts();
        UiTextures.NextFrame();
    }

    /// <summary>Whether an element lies wholly outside the screen (with a margin for shadows and soft rims).</summary>
    static bool OffScreen(ref UiElement e)
    {
        var r = e.rect;
        var m = e.toScreen;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        const float margin = 16f;
        // Texts may overflow their rectangle sideways; give them a wider margin.
        float mx = e.graphic is Platform.Text ? MathF.Max(margin, x1 - x0) : margin;
        return x1 < -mx || x0 > Screen.width + mx || y1 < -margin || y0 > Screen.height + margin;
    }

    /// <summary>
    /// Cuts an outline (element space) by the element's mask into <see cref="_masked"/>; returns
    /// the point count (0 when nothing is left). Outlines wholly inside are copied untouched.
    /// </summary>
    int ClipToMask(ref UiElement e, Rect bounds, Vector2[] pts, int n)
    {
        var clipPoly = UiTree.ClipPolygon(e.clip);
        var m = e.toScreen;
        bool inside = UiTree.InsideConvex(clipPoly, Vector2.Transform(new Vector2(bounds.xMin, bounds.yMin), m))
            && UiTree.InsideConvex(clipPoly, Vector2.Transform(new Vector2(bounds.xMax, bounds.yMin), m))
            && UiTree.InsideConvex(clipPoly, Vector2.Transform(new Vector2(bounds.xMax, bounds.yMax), m))
            && UiTree.InsideConvex(clipPoly, Vector2.Transform(new Vector2(bounds.xMin, bounds.yMax), m));
        if (inside)
        {
            OutlineGeometry.Ensure(ref _masked, n);
            Array.Copy(pts, _masked, n);
            return n;
        }
        if (!Matrix3x2.Invert(m, out var inv)) return 0;
        OutlineGeometry.Ensure(ref _maskInElementSpace, clipPoly.Length);
        for (int i = 0; i < clipPoly.Length; i++) _maskInElementSpace[i] = Vector2.Transform(clipPoly[i], inv);
        if (UiTree.SignedArea(_maskInElementSpace, clipPoly.Length) < 0) Array.Reverse(_maskInElementSpace, 0, clipPoly.Length);
        return UiTree.ClipConvex(pts, n, _maskInElementSpace.AsSpan(0, clipPoly.Length), ref _masked);
    }

    // A glyph shows when its middle lies inside the mask (glyphs are too small to cut).
    static bool GlyphVisible(int clipIndex, Vector2 a, Vector2 b)
    {
        if (clipIndex < 0) return true;
        return UiTree.InsideConvex(UiTree.ClipPolygon(clipIndex), (a + b) * 0.5f);
    }
}
