using Platform;

namespace StandardAssets;

/// <summary>A colour pulse of an image between two colours, rising and falling without end.</summary>
public sealed class vfxGlow : Component
{
    Graphic? image;
    public Color startColor, endColor;
    public bool startAnimate;
    bool animateUp = true;
    float scalar;

    protected override void Awake() => image = gameObject.GetComponent<Graphic>();

    // The pulse's image shows only while the effect is on.
    protected override void OnEnable() { image ??= gameObject.GetComponent<Graphic>(); if (image != null) image.enabled = true; }

    protected override void OnDisable() { image ??= gameObject.GetComponent<Graphic>(); if (image != null) image.enabled = false; }

    protected override void Update()
    {
        if (!startAnimate) return;
        float dt = Time.unscaledDeltaTime;
        float goal = animateUp ? 1f : 0f;
        scalar += (goal - scalar) * MathF.Min(1f, dt);
        scalar = scalar < goal ? MathF.Min(goal, scalar + dt) : MathF.Max(goal, scalar - dt);
        if (scalar == goal) animateUp = !animateUp;
        if (image != null)
            image.color = new Color(
                startColor.r + (endColor.r - startColor.r) * scalar,
                startColor.g + (endColor.g - startColor.g) * scalar,
                startColor.b + (endColor.b - startColor.b) * scalar,
                glowAlpha * (startColor.a + (endColor.a - startColor.a) * scalar));
    }

    /// <summary>How strongly the pulse shows over what is behind it.</summary>
    public float glowAlpha = 1f;
}
