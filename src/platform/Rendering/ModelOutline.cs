using System.Numerics;

namespace Platform;

/// <summary>
/// A highlight drawn around an object's model: every shown mesh below the object gets a rim of
/// <see cref="outlineColor"/>, <see cref="outlineWidth"/> metres wide, seen around its edges.
/// Switching the component off removes the rim.
/// </summary>
public sealed class ModelOutline : Component
{
    public Color outlineColor = new(0.12f, 0.13f, 0.18f, 1f);
    public float outlineWidth = 0.04f;
    /// <summary>Parts smaller than this (metres, their longest side) get no rim: eyes and buttons read without one, and rims cost triangles.</summary>
    public float minPartSize = 0.15f;
    internal int registrySlot = -1;
    /// <summary>What the renderer keeps about this outline between frames (backend-defined).</summary>
    [NonSerializedState] public object? backendState;
    readonly List<MeshRenderer> _renderers = new();
    bool _collected;

    /// <summary>The meshes under the object, collected once (the model's parts do not change).</summary>
    public List<MeshRenderer> renderers
    {
        get
        {
            if (!_collected) Collect();
            return _renderers;
        }
    }

    /// <summary>Collects the meshes again after the model was rebuilt.</summary>
    public void Collect()
    {
        _collected = true;
        _renderers.Clear();
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>(true)) _renderers.Add(r);
    }

    protected internal override void OnEnable() => RenderRegistry.outlines.Add(this);
    protected internal override void OnDisable() => RenderRegistry.outlines.Remove(this);
}
