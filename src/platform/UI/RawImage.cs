namespace Platform;

/// <summary>A rectangle showing a texture made in code (stretched), through a uv window.</summary>
public class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>Part of the texture shown, in 0..1 texture coordinates (y up).</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}
