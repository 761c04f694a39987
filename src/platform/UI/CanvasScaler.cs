using System.Numerics;

namespace Platform;

/// <summary>How a canvas picks its scale.</summary>
public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

/// <summary>
/// Scales a canvas with the screen: against a reference resolution, matching the width (0),
/// the height (1) or a blend between them (averaged in log space, so halving one side and
/// doubling the other cancels out at 0.5).
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(720, 1280);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Scale used with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float rw = Math.Max(1f, referenceResolution.X), rh = Math.Max(1f, referenceResolution.Y);
        float lw = MathF.Log2(Screen.width / rw), lh = MathF.Log2(Screen.height / rh);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
