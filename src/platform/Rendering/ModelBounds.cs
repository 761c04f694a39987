using System.Numerics;

namespace Platform;

/// <summary>
/// A promise about a model: however it is posed, every mesh below this object stays inside a
/// sphere (<see cref="center"/>, <see cref="radius"/> in this object's space, scaled with it), and
/// none of them is ever wider across than <see cref="widestPart"/> metres. The renderer tests the
/// sphere once and leaves a model that cannot show (nor its ground shadows) without placing any of
/// its parts, so a crowd of models off screen costs neither their placement nor, when they move,
/// the marking of parts nobody reads.
/// </summary>
public sealed class ModelBounds : Component
{
    public Vector3 center;
    public float radius = 1f;
    /// <summary>The widest footprint (across x or z, in metres at this object's scale) any one mesh below can have; ground shadows reach out from it.</summary>
    public float widestPart = 1f;

    /// <summary>The backend's own per-model cache (this frame's view test); not copied with the object.</summary>
    [NonSerializedState] public object? backendState;

    /// <summary>The nearest shown and enabled bounds on <paramref name="t"/> or above it; null when there are none.</summary>
    public static ModelBounds? Above(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var b = p.gameObject.GetComponent<ModelBounds>();
            if (b != null && b.isActiveAndEnabled) return b;
        }
        return null;
    }

    /// <summary>The promise in world space: the centre placed, the radius and the widest part grown by the largest scale on the way.</summary>
    public void InWorld(out Vector3 worldCenter, out float worldRadius, out float worldWidestPart)
    {
        var m = transform.localToWorldMatrix;
        worldCenter = Vector3.Transform(center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float scale = MathF.Max(sx, MathF.Max(sy, sz));
        worldRadius = radius * scale;
        worldWidestPart = widestPart * scale;
    }

    // Which bounds a renderer falls under changes only with these and with the tree.
    protected internal override void OnEnable() => RenderRegistry.hierarchyChanges++;
    protected internal override void OnDisable() => RenderRegistry.hierarchyChanges++;
}
