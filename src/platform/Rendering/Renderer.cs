using System.Numerics;

namespace Platform;

/// <summary>
/// Something the backend draws with materials. Slot materials are shared assets until
/// <see cref="material"/> or <see cref="materials"/> is read: then this renderer gets its own
/// copies (made once, kept), so colouring one guard's cone leaves the others alone.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] List<Material> _materials = new(1);
    // Which slots hold this renderer's own copies. Private run-time state: a copy of the object
    // shares the template's materials and makes its own copies on first use.
    bool[] _owned = Array.Empty<bool>();

    /// <summary>Casts a soft blob shadow on the ground below (dynamic objects).</summary>
    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>Among transparent surfaces at the same distance, higher draws later (on top).</summary>
    public int sortingOrder;

    internal int registrySlot = -1;

    /// <summary>The backend's own per-renderer cache (merged-batch bookkeeping, bent vertices); not copied with the object.</summary>
    [NonSerializedState] public object? backendState;

    /// <summary>Slot 0's material, shared with everything else that uses it.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set => SetSlot(0, value!, owned: false);
    }

    /// <summary>Every slot's material (read-only view; assign a new list or array to change them).</summary>
    public IReadOnlyList<Material> sharedMaterials
    {
        get => _materials;
        set
        {
            _materials.Clear();
            if (value != null) for (int i = 0; i < value.Count; i++) _materials.Add(value[i]);
            _owned = new bool[_materials.Count];
            MaterialsChanged();
        }
    }

    /// <summary>
    /// Slot 0's material as this renderer's own copy (made from the shared one the first time;
    /// a renderer without any material gets a fresh white one). Assigning makes the given
    /// material this renderer's own.
    /// </summary>
    public Material material
    {
        get => OwnSlot(0);
        set => SetSlot(0, value, owned: true);
    }

    /// <summary>Every slot as this renderer's own copy (see <see cref="material"/>).</summary>
    public IReadOnlyList<Material> materials
    {
        get
        {
            for (int i = 0; i < _materials.Count; i++) OwnSlot(i);
            return _materials;
        }
        set
        {
            sharedMaterials = value;
            for (int i = 0; i < _owned.Length; i++) _owned[i] = true;
        }
    }

    Material OwnSlot(int i)
    {
        EnsureSlots(i + 1);
        if (!_owned[i])
        {
            var src = _materials[i];
            _materials[i] = src == null ? new Material { name = "Material (Instance)" } : new Material(src) { name = src.name + " (Instance)" };
            _owned[i] = true;
            MaterialsChanged();
        }
        return _materials[i];
    }

    void SetSlot(int i, Material value, bool owned)
    {
        EnsureSlots(i + 1);
        if (ReferenceEquals(_materials[i], value) && _owned[i] == owned) return;
        _materials[i] = value;
        _owned[i] = owned && value != null;
        MaterialsChanged();
    }

    void EnsureSlots(int n)
    {
        while (_materials.Count < n) _materials.Add(null!);
        if (_owned.Length < _materials.Count) Array.Resize(ref _owned, _materials.Count);
    }

    /// <summary>The material of a slot for drawing: the slot's own, or the last one for extra slots.</summary>
    public Material? GetDrawMaterial(int slot)
    {
        int n = _materials.Count;
        if (n == 0) return null;
        return _materials[slot < n ? slot : n - 1];
    }

    internal void MaterialsChanged()
    {
        if (gameObject != null && gameObject.isStatic && registrySlot >= 0) RenderRegistry.staticChanges++;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        _owned = new bool[_materials.Count];
    }
}

/// <summary>
/// Draws a mesh with its materials at its object's placement. Objects marked static are merged
/// with the other static geometry of their material when the scene is drawn. Blend-shape
/// weights (0..100 per shape of the mesh) bend the mesh as a skinned model would. A mesh has one
/// triangle list, so it is drawn with its first material; further slots are kept for code that
/// colours them.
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

/// <summary>The skinned-model flavour of <see cref="MeshRenderer"/>: the same drawing, blend shapes included.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}
