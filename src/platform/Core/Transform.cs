using System.Numerics;

namespace Platform;

/// <summary>
/// Placement of a scene object in its parent's space. World values are cached and
/// recomputed lazily: a change marks the node and its descendants dirty, so reading
/// positions every frame costs nothing when nothing moved.
/// </summary>
public sealed class Transform
{
    public GameObject gameObject { get; }
    Transform? _parent;
    readonly List<Transform> _children = new();

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // Marked, worked out, or being finished: the renderer's collecting threads may work out the
    // same node at once, and one exchange decides which of them does the bookkeeping.
    const int Marked = 1, WorkedOut = 0, Finishing = 2;
    int _dirtyFlag = Marked;
    bool _dirty => _dirtyFlag != WorkedOut;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;

    // The version is counted without visiting nodes already marked: a node adds up its own
    // changes and the times its parent has been marked since it last caught up (the parent's
    // _marks against the mark count kept here), which it does when it is worked out. A marking
    // walk then only goes into the children still worked out (_cleanChildren of them), and stops
    // when it has met them all: a guard's hidden bodies and guns, marked once, are not touched
    // again every time it walks. Its own count and the parent's marks it has caught up with are
    // one 64-bit value, so a thread reading the version never sees one without the other.
    long _counts; // own changes << 32 | the parent's marks caught up with
    int _marks, _cleanChildren;

    int Own => (int)(Volatile.Read(ref _counts) >> 32);
    static long Counts(int own, int parentMarks) => ((long)own << 32) | (uint)parentMarks;

    /// <summary>
    /// Bumped on every change of this node's world placement since it was last worked out (read
    /// through a world value; <see cref="PeekLocalToWorld"/> does not count); renderers use it to
    /// skip unchanged nodes.
    /// </summary>
    public int version
    {
        get
        {
            // Worked out: caught up already, and the parent's marks stand still until it is marked.
            if (_dirtyFlag == WorkedOut || _parent == null) return Own;
            long c = Volatile.Read(ref _counts);
            return (int)(c >> 32) + (_parent._marks - (int)c);
        }
    }

    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    /// <summary>Room for <paramref name="count"/> children, so that parenting them in play allocates nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public string name { get => gameObject.name; set => gameObject.name = value; }

    // ---- local values ----
    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Normalized(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        _localPosition = p; _localRotation = Normalized(r); MarkDirty();
    }

    // ---- world values ----
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// The same matrix as <see cref="localToWorldMatrix"/>, worked out without keeping it here or
    /// above where it is not kept already. A reader that only glances (the renderer, at the shadow
    /// of a model out of view) leaves the branch still to be worked out, so moving an ancestor
    /// later stops marking at it instead of walking the whole branch again.
    /// </summary>
    public Matrix4x4 PeekLocalToWorld()
    {
        if (!_dirty) return _localToWorld;
        var local = LocalMatrix();
        return _parent == null ? local : local * _parent.PeekLocalToWorld();
    }

    Matrix4x4 LocalMatrix() => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 worldToLocalMatrix
    {
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get { var s = _localScale; var p = _parent; while (p != null) { s *= p._localScale; p = p._parent; } return s; }
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        if (_parent == null) { SetLocalPositionAndRotation(p, r); return; }
        SetLocalPositionAndRotation(_parent.InverseTransformPoint(p), Quaternion.Inverse(_parent.rotation) * r);
    }

    public Vector3 forward => Vector3.Transform(MathX.Forward, rotation);
    public Vector3 up => Vector3.Transform(MathX.Up, rotation);
    public Vector3 right => Vector3.Transform(MathX.Right, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathX.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 d = worldPoint - position;
        if (d.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Moves by a world-space offset (not along this node's own axes).</summary>
    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Rotates about this node's own axes by Euler degrees.</summary>
    public void Rotate(float x, float y, float z) => localRotation = _localRotation * MathX.Euler(x, y, z);

    public void Rotate(Vector3 axis, float degrees) =>
        localRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);

    // ---- hierarchy ----
    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this node under <paramref name="newParent"/>; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.scene;
        int v = version;
        if (_parent != null) LeaveParent();
        if (_parent == null) oldScene?.RemoveRoot(gameObject);
        _parent = newParent;
        _counts = Counts(v, newParent?._marks ?? 0);
        RenderRegistry.hierarchyChanges++;
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (!_dirty) newParent._cleanChildren++;
            if (newParent.gameObject.scene != oldScene) gameObject.MoveToScene(newParent.gameObject.scene);
        }
        else oldScene?.AddRoot(gameObject);

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(ws.X, parentScale.X), SafeDiv(ws.Y, parentScale.Y), SafeDiv(ws.Z, parentScale.Z));
            _localRotation = newParent == null ? wr : Normalized(Quaternion.Inverse(newParent.rotation) * wr);
            MarkDirty();
            _localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        gameObject.OnHierarchyChanged(wasActive);
    }

    public int GetSiblingIndex() => _parent != null ? RefList.IndexOf(_parent._children, this) : gameObject.scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        RefList.Remove(_parent._children, this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; "a/b" walks a path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!._children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) { _counts = Counts(version, 0); LeaveParent(); }
        _parent = null;
    }

    void LeaveParent()
    {
        RefList.Remove(_parent!._children, this);
        if (!_dirty) _parent._cleanChildren--;
    }

    /// <summary>This node's own placement changed: it and everything below it are to be worked out again.</summary>
    void MarkDirty()
    {
        _counts += 1L << 32;
        if (!_dirty) BecomeDirty();
    }

    void BecomeDirty()
    {
        _dirtyFlag = Marked;
        _marks++; // every child's version moves with it
        if (_parent != null) _parent._cleanChildren--;
        int left = _cleanChildren;
        for (int i = 0; left > 0 && i < _children.Count; i++)
        {
            var c = _children[i];
            if (c._dirty) continue;
            left--;
            c.BecomeDirty();
        }
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = LocalMatrix();
        var parent = _parent;
        if (parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * parent.localToWorldMatrix;
            _worldRotation = Normalized(parent.rotation * _localRotation);
        }
        if (parent == null) { _dirtyFlag = WorkedOut; return; }
        // The matrix is written before the flag clears, so whoever sees it clear reads the matrix.
        if (Interlocked.CompareExchange(ref _dirtyFlag, Finishing, Marked) != Marked) return; // another thread finishes it
        long c = _counts;
        Volatile.Write(ref _counts, Counts((int)(c >> 32) + (parent._marks - (int)c), parent._marks));
        Interlocked.Increment(ref parent._cleanChildren);
        Volatile.Write(ref _dirtyFlag, WorkedOut);
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    static Quaternion Normalized(Quaternion q)
    {
        float l = q.LengthSquared();
        if (l < 1e-12f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    public override string ToString() => $"Transform({name})";
}
