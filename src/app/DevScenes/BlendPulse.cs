using Platform;

namespace App.DevScenes;

/// <summary>Bends blend shape 0 of its renderer back and forth.</summary>
sealed class BlendPulse : Component
{
    public float speed = 1.5f;
    MeshRenderer r = null!;
    protected override void Start() => r = GetComponent<MeshRenderer>()!;
    protected override void Update() => r.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(Time.time * speed));
}
