namespace Platform;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

public enum LightShadows { None = 0, Hard = 1, Soft = 2 }

/// <summary>
/// A light. Directional lights shine along their object's forward axis; point lights fall off
/// to nothing at <see cref="range"/>. Any shown light with shadows on makes dynamic renderers
/// cast soft shadows on the ground below them.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    /// <summary>0..1: how dark shadows get.</summary>
    public float shadowStrength = 1f;
    public float shadowBias = 0.05f;
    public float shadowNormalBias = 0.4f;
    public float shadowNearPlane = 0.2f;
    public int cullingMask = -1;

    internal int registrySlot = -1;

    protected internal override void OnEnable() => RenderRegistry.lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.lights.Remove(this);
}
