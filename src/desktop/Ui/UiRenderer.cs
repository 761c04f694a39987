using System.Numerics;
using Platform;
using Raylib_cs;

namespace Desktop.Ui;

/// <summary>
/// Draws the interface: every shown canvas in order, into the current render target, which is
/// the game's virtual screen (Screen.width × Screen.height, top-left origin in Raylib; the
/// interface's own coordinates are bottom-left, y up, and are flipped here).
///
/// Every shape is a convex polygon (rectangle or rounded rectangle, cut by its fill; see
/// <see cref="OutlineGeometry"/>) pushed as triangles with a one-pixel soft edge, so rounded
/// corners and circles look smooth without multisampling; consecutive shapes on the same
/// texture go out in one draw call. Texts are glyph quads from font atlases. Nothing is
/// allocated per frame once caches are warm.
///
/// The host makes one after the window opens and disposes of it before the window closes. The
/// work is split by concern: the order and culling of elements (<c>UiRenderer.Order.cs</c>),
/// images and vector shapes (<c>.Shapes.cs</c>) with their shadows (<c>.Shadows.cs</c>), texts
/// (<c>.Text.cs</c>), and pushing vertices into Raylib's batch (<c>.Emission.cs</c>).
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    readonly uint _whiteTexture;
    bool _disposed;

    /// <summary>Elements drawn by the last <see cref="Draw"/>.</summary>
    public int lastElementCount { get; private set; }

    /// <summary>Finds fonts (optionally first in <paramref name="fontDirectory"/>) and installs the text measurer. Make it once the window is open.</summary>
    public UiRenderer(string? fontDirectory = null)
    {
        UiFonts.Init(fontDirectory);
        Platform.Text.measurer = new FontMeasurer();
        _whiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Frees fonts and textures. Call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UiTextures.Unload();
        UiFonts.Unload();
        _boundAtlas = _firstAtlasThisFrame = _firstAtlasLastFrame = null;
        if (Platform.Text.measurer is FontMeasurer) Platform.Text.measurer = null;
    }

    /// <summary>Makes one font atlas the interface may soon need; false when nothing is left to make.</summary>
    public bool WarmUp() => !_disposed && UiFonts.WarmOne();

    // Screen pixels per unit of an element's space under its transform.
    static float PixelsPerUnit(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
}
