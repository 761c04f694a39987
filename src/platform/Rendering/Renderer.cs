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
    [NonSerializedState] public object? backendState = RenderRegistry.newBackendState?.Invoke();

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
            // A swap to as many materials (a guard's poisoned look) keeps the flags' array.
            if (_owned.Length == _materials.Count) Array.Clear(_owned);
            else _owned = new bool[_materials.Count];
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
