namespace Platform;

/// <summary>
/// A list with O(1) removal by a slot index kept in the item; the backend walks it each frame
/// without allocating. <see cref="version"/> moves on every add and remove.
/// </summary>
public sealed class RenderList<T> where T : class
{
    T[] _items = new T[64];
    readonly Func<T, int> _getSlot;
    readonly Action<T, int> _setSlot;

    internal RenderList(Func<T, int> getSlot, Action<T, int> setSlot) { _getSlot = getSlot; _setSlot = setSlot; }

    public int Count { get; private set; }
    public int version { get; private set; }
    public T this[int i] => _items[i];

    internal void Add(T item)
    {
        if (_getSlot(item) >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = item;
        _setSlot(item, Count);
        Count++;
        version++;
    }

    internal void Remove(T item)
    {
        int slot = _getSlot(item);
        if (slot < 0) return;
        int last = Count - 1;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _setSlot(_items[slot], slot);
        }
        _items[last] = null!;
        _setSlot(item, -1);
        Count--;
        version++;
    }
}

/// <summary>The shown renderers, cameras, lights and effects, kept by their components' shown/hidden moments.</summary>
public static class RenderRegistry
{
    public static readonly RenderList<MeshRenderer> meshRenderers = new(r => r.registrySlot, (r, s) => r.registrySlot = s);
    public static readonly RenderList<LineRenderer> lines = new(r => r.registrySlot, (r, s) => r.registrySlot = s);
    public static readonly RenderList<TrailRenderer> trails = new(r => r.registrySlot, (r, s) => r.registrySlot = s);
    public static readonly RenderList<ParticleSystem> particleSystems = new(r => r.registrySlot, (r, s) => r.registrySlot = s);
    public static readonly RenderList<Camera> cameras = new(r => r.registrySlot, (r, s) => r.registrySlot = s);
    public static readonly RenderList<Light> lights = new(r => r.registrySlot, (r, s) => r.registrySlot = s);
    public static readonly RenderList<ModelOutline> outlines = new(r => r.registrySlot, (r, s) => r.registrySlot = s);

    /// <summary>Bumped when a static renderer's mesh or materials are reassigned (the backend re-merges).</summary>
    public static int staticChanges { get; internal set; }

    /// <summary>Bumped when any object changes parent, and when a <see cref="ModelBounds"/> is switched on or off: which bounds hold a renderer is cached against it.</summary>
    public static int hierarchyChanges { get; internal set; }

    /// <summary>
    /// Makes a renderer's <see cref="Renderer.backendState"/>, installed by the backend: every renderer
    /// gets it when it is made (while the level loads), so one first shown in play (a pooled bullet)
    /// finds it ready. Null without a backend that keeps any.
    /// </summary>
    public static Func<object>? newBackendState;
}
