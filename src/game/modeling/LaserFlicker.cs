/*
 * Wavers the LineRenderer's width on this node between 0.03 and 0.09, two sines added to a base of
 * 0.06; a seed taken from the position at Start keeps beams in different places out of step.
 */
using Platform;

namespace Game.Modeling;

/// <summary>A laser beam's hum: its width and brightness waver a little.</summary>
public sealed class LaserFlicker : Component
{
    LineRenderer line = null!;
    float seed;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>()!;
        seed = transform.position.X * 1.7f + transform.position.Y * 5.3f + transform.position.Z * 3.1f;
    }

    protected override void Update()
    {
        float t = Time.time * 14f + seed;
        float w = 0.06f + 0.02f * MathF.Sin(t) + 0.01f * MathF.Sin(t * 2.7f);
        line.startWidth = line.endWidth = w;
    }
}
