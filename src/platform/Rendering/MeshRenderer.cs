using System.Numerics;

namespace Platform;

/// <summary>
/// Draws a mesh with its materials at its object's placement. Objects marked static are merged
/// with the other static geometry of their material when the scene is drawn. Blend-shape
/// weights (0..100 per shape of the mesh) bend the mesh as a skinned model would. Each sub-mesh is
/// drawn with the material of its slot (extra sub-meshes take the last slot).
/// </summary>
public class MeshRenderer : Renderer
{
    [SerializeField] Mesh? _mesh;
    [SerializeField] float[] _blendWeights = Array.Empty<float>();
    bool _warnedBlendIndex;

    /// <summary>Bumped when a blend weight changes.</summary>
    public int blendVersion { get; private set; }

    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            MaterialsChanged();
        }
    }

    /// <summary>The weights array (index = blend shape of the mesh); may be shorter than the mesh's shape count.</summary>
    public ReadOnlySpan<float> blendShapeWeights => _blendWeights;

    public bool hasBlendWeights
    {
        get
        {
            for (int i = 0; i < _blendWeights.Length; i++) if (_blendWeights[i] != 0f) return true;
            return false;
        }
    }

    /// <summary>Sets blend shape <paramref name="index"/> to <paramref name="weight"/>, clamped to 0..100.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        int count = _mesh?.blendShapeCount ?? 0;
        if (index < 0 || index >= count)
        {
            if (!_warnedBlendIndex)
            {
                _warnedBlendIndex = true;
                Log.Error($"'{gameObject.path}': blend shape {index} does not exist (mesh '{_mesh?.name ?? "none"}' has {count}).");
            }
            return;
        }
        if (_blendWeights.Length < count) Array.Resize(ref _blendWeights, count);
        float w = Math.Clamp(weight, 0f, 100f);
        if (_blendWeights[index] == w) return;
        _blendWeights[index] = w;
        blendVersion++;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _blendWeights.Length ? _blendWeights[index] : 0f;

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds bounds => _mesh == null ? new Bounds(transform.position, Vector3.Zero) : _mesh.bounds.Transformed(transform.localToWorldMatrix);

    protected internal override void OnEnable()
    {
        RenderRegistry.meshRenderers.Add(this);
        if (gameObject.isStatic) RenderRegistry.staticChanges++;
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.meshRenderers.Remove(this);
        if (gameObject.isStatic) RenderRegistry.staticChanges++;
    }
}
