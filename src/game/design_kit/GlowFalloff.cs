using Platform;

namespace StandardAssets;

/// <summary>
/// The soft outer edge of a glow halo: follows the halo's colour at a fraction of its alpha, so
/// the glow fades out in two steps instead of ending in a hard ring.
/// </summary>
public sealed class GlowFalloff : Component
{
    public Graphic? source;
    public float alphaScale = 0.45f;
    Graphic? own;

    protected override void Awake() => own = gameObject.GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (source == null || own == null) return;
        own.enabled = source.enabled;
        var c = source.color;
        own.color = new Color(c.r, c.g, c.b, c.a * alphaScale);
    }
}
