using System.Numerics;

namespace Platform;

/// <summary>
/// A walkable floor piece: a rectangle of <see cref="size"/> (x and z, local units) around
/// <see cref="center"/>, at the height of its centre, turned with its object's yaw. It joins
/// the scene's navigation while switched on and shown; floor pieces do not move, so it reads
/// its transform when it joins (and again when its values change).
/// </summary>
public sealed class NavMeshSurface : Component
{
    [SerializeField] Vector3 _center;
    [SerializeField] Vector3 _size = new(1f, 0f, 1f);

    Navigation.NavWorld? _world;
    int _id = -1;

    /// <summary>Centre of the walkable face in the object's local space (its height is the floor's).</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Rejoin(); }
    }

    /// <summary>Footprint in local units: x and z are used.</summary>
    public Vector3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; Rejoin(); }
    }

    public bool isRegistered => _id >= 0;

    protected internal override void OnEnable() => Join();

    protected internal override void OnDisable() => Leave();

    void Join()
    {
        _world = gameObject.scene?.navigation;
        if (_world == null) { Log.Warning($"NavMeshSurface on '{gameObject.name}' has no scene; it stays off the navigation map."); return; }
        var t = transform;
        var s = t.lossyScale;
        var footprint = new Vector2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Z * s.Z));
        _id = _world.AddWalkable(t.TransformPoint(_center), footprint, NavigationSync.Yaw(t.rotation));
    }

    void Leave()
    {
        if (_id >= 0 && _world != null) _world.RemoveWalkable(_id);
        _id = -1;
        _world = null;
    }

    void Rejoin()
    {
        if (_id < 0) return;
        Leave();
        Join();
    }
}
