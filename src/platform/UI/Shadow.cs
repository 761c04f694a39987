using System.Numerics;

namespace Platform;

/// <summary>A shadow copy of the graphic on the same object, drawn under it, offset in canvas units (x right, y up).</summary>
public class Shadow : Component
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance = new(1f, -1f);
    /// <summary>The shadow's alpha is also multiplied by the graphic's own alpha.</summary>
    public bool useGraphicAlpha = true;
}
