using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>Lets the start prompt breathe gently, so the eye finds it.</summary>
public sealed class StartPulse : Component
{
    public float amount = 0.05f, speed = 3.2f;
    float t;

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float k = 1f + amount * MathF.Sin(t * speed);
        transform.localScale = new Vector3(k, k, 1f);
    }
}
