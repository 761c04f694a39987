using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>A highlight that sweeps across a button, fast at first and creeping into the end, over and over.</summary>
public sealed class vfxGloss : Component
{
    Vector2 startPos, endPos;
    RectTransform? tr;
    public bool startAnimate;
    float scalar;

    protected override void Start() => tr = RectTransform.Of(gameObject);

    public void SetStart(float xPos)
    {
        startPos = new Vector2(-xPos, 0);
        endPos = new Vector2(xPos, 0);
        tr = RectTransform.Of(gameObject);
        tr.anchoredPosition = new Vector2(-xPos, 0);
    }

    protected override void LateUpdate()
    {
        if (!startAnimate || tr == null) return;
        float dt = Time.unscaledDeltaTime;
        float step = 0.075f * dt;
        scalar = 1f - scalar <= step ? 1f : scalar + step;
        scalar += (1f - scalar) * MathF.Min(1f, 2.25f * dt);
        tr.anchoredPosition = startPos + (endPos - startPos) * scalar;
        if (scalar == 1f) scalar = 0f;
    }

    /// <summary>Progress of the current sweep, 0..1.</summary>
    public float progress => scalar;
}
