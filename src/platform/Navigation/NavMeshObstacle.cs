using System.Numerics;

namespace Platform;

/// <summary>
/// A box agents cannot enter: <see cref="size"/> around <see cref="center"/> (local units),
/// following its object's position, rotation and lossy scale. Switching it off, hiding its
/// object or destroying it opens the ground again; resizing or moving it changes only the
/// cells it covered and now covers. New sizes apply at once; moves of the object are picked up
/// before each navigation step.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    [SerializeField] Vector3 _center;
    [SerializeField] Vector3 _size = Vector3.One;

    Navigation.NavWorld? _world;
    Scene? _scene;
    int _id = -1;
    internal int listIndex = -1;
    int _syncedVersion = int.MinValue;

    public Vector3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Changed(); }
    }

    public Vector3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; Changed(); }
    }

    // The map takes it at once (NavWorld only notes the cells; it rebuilds them at the next query or step).
    void Changed()
    {
        if (listIndex >= 0) Apply(true);
    }

    /// <summary>Whether the box is on the navigation map now.</summary>
    public bool isBlocking => _id >= 0 && listIndex >= 0;

    protected internal override void OnEnable()
    {
        var scene = gameObject.scene;
        if (scene == null) { Log.Warning($"NavMeshObstacle on '{gameObject.name}' has no scene; it blocks nothing."); return; }
        if (_world != null && _world != scene.navigation) Forget();
        _scene = scene;
        _world = scene.navigation;
        NavComponents.Add(scene.navComponents.obstacles, this, ref listIndex);
        Apply(true);
    }

    protected internal override void OnDisable()
    {
        // No delegate here: a lambda's cache is made the first time it runs, which would be in play.
        if (_scene != null && listIndex >= 0)
        {
            NavComponents.SwapRemove(_scene.navComponents.obstacles, listIndex).listIndex = listIndex;
            listIndex = -1;
        }
        if (_id >= 0 && _world != null) _world.SetBlockerEnabled(_id, false);
    }

    protected internal override void OnDestroy() => Forget();

    void Forget()
    {
        if (_id >= 0 && _world != null) _world.RemoveBlocker(_id);
        _id = -1;
        _world = null;
    }

    /// <summary>Before a navigation step: the blocker takes any change of placement or size.</summary>
    internal void Sync()
    {
        if (transform.version == _syncedVersion) return;
        Apply(true);
    }

    void Apply(bool on)
    {
        var t = transform;
        _syncedVersion = t.version;
        var s = t.lossyScale;
        var c = t.TransformPoint(_center);
        var size = new Vector3(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y), MathF.Abs(_size.Z * s.Z));
        var r = t.rotation;
        if (_id < 0) _id = _world!.AddBlocker(c, size, r, on);
        else _world!.SetBlocker(_id, c, size, r, on); // does nothing when nothing changed
    }
}
