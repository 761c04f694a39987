using System.Numerics;
using Platform;

namespace Game.Modeling;

/// <summary>The start elevator rises out of the floor with the creature inside.</summary>
public sealed class StartElevatorMotion : Component
{
    public float depth = 2.6f;
    public float riseTime = 0.8f;
    float elapsed;
    Vector3 rest;

    // Lowered when the level starts; whoever stands on it (the creature, attached by its
    // entrance) rides up with it.
    protected override void Start()
    {
        rest = transform.localPosition;
        transform.localPosition = rest - new Vector3(0, depth, 0);
    }

    protected override void Update()
    {
        if (elapsed >= riseTime) return;
        elapsed += Time.deltaTime;
        float k = MathX.Clamp01(elapsed / riseTime);
        k = k * k * (3f - 2f * k);
        transform.localPosition = rest - new Vector3(0, depth * (1f - k), 0);
    }
}
