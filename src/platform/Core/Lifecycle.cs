namespace Platform;

/// <summary>
/// Moves components through their moments when objects are shown, hidden or destroyed.
/// Rule for a hidden object: its routines stop, its components get their hidden moment and
/// leave the per-frame lists; colliders leave the physics world (see Collider).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "the engine owns one lifecycle and calls its steps on it; they only look static while the lists live on the engine")]
internal sealed class Lifecycle
{
    /// <summary>The component just joined a live object.</summary>
    public void Activate(Component c)
    {
        if (!c.awakened)
        {
            c.awakened = true;
            c.Awake();
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.enabledRan) return;
        c.enabledRan = true;
        c.OnEnable();
        if (!c.enabledRan) return; // hidden again inside OnEnable
        if (!c.started)
        {
            if (!c.startQueued) { c.startQueued = true; Engine.pendingStarts.Add(c); }
        }
        else Register(c);
    }

    public void Disable(Component c)
    {
        if (!c.enabledRan) return;
        c.enabledRan = false;
        Unregister(c);
        c.OnDisable();
    }

    public void Register(Component c)
    {
        var m = c.moments;
        if ((m & MomentFlags.Update) != 0) Engine.updates.Add(c, ref c.updateSlot);
        if ((m & MomentFlags.FixedUpdate) != 0) Engine.fixedUpdates.Add(c, ref c.fixedSlot);
        if ((m & MomentFlags.LateUpdate) != 0) Engine.lateUpdates.Add(c, ref c.lateSlot);
    }

    public void Unregister(Component c)
    {
        Engine.updates.Remove(ref c.updateSlot);
        Engine.fixedUpdates.Remove(ref c.fixedSlot);
        Engine.lateUpdates.Remove(ref c.lateSlot);
    }

    /// <summary>
    /// Sets the effective shown state of <paramref name="root"/>'s subtree and runs the moments.
    /// The flags of the whole subtree change first, so a parent's Awake/OnEnable/OnDisable already
    /// sees its children as they now are (and finds their components).
    /// </summary>
    public void PropagateActive(GameObject root, bool active)
    {
        var changed = RentList();
        SetFlags(root, active, changed);
        RunMoments(changed);
        ReturnList(changed);
    }

    /// <summary>
    /// Wakes the objects of a finished construction scope: flags from the tops of the new trees
    /// down, then the new objects' moments in creation order, then any older object that was
    /// moved under a new one.
    /// </summary>
    public void WakeConstructed(List<GameObject> order, List<GameObject> tops)
    {
        var changed = RentList();
        for (int i = 0; i < tops.Count; i++) if (!tops[i].destroyed) SetFlags(tops[i], true, changed);
        for (int i = 0; i < order.Count; i++) if (order[i].activeInHierarchy) ActivateComponents(order[i]);
        RunMoments(changed); // moments already run are not repeated
        ReturnList(changed);
    }

    static void SetFlags(GameObject g, bool parentSaysActive, List<GameObject> changed)
    {
        bool now = parentSaysActive && g.ComputeActive();
        if (now == g.activeInHierarchy) return; // children depend only on this flag: unchanged too
        g.SetActiveInHierarchyFlag(now);
        changed.Add(g);
        var t = g.transform;
        for (int i = 0; i < t.childCount; i++) SetFlags(t.GetChild(i).gameObject, now, changed);
    }

    // Each node gets the moments of the state it is in now: a moment may already have shown or
    // hidden a later node again, and both passes are idempotent.
    void RunMoments(List<GameObject> changed)
    {
        for (int i = 0; i < changed.Count; i++)
        {
            var g = changed[i];
            if (g.activeInHierarchy) ActivateComponents(g);
            else DeactivateComponents(g);
        }
    }

    void ActivateComponents(GameObject g)
    {
        var comps = g.components;
        for (int i = 0; i < comps.Count && g.activeInHierarchy; i++) Activate(comps[i]);
    }

    void DeactivateComponents(GameObject g)
    {
        Engine.Routines.StopAllOnObject(g);
        var comps = g.components;
        for (int i = 0; i < comps.Count && !g.activeInHierarchy; i++) Disable(comps[i]);
    }

    // Lists for the walks above; a moment may start a nested walk, so each walk rents its own.
    readonly Stack<List<GameObject>> listPool = new();
    internal List<GameObject> RentList() => listPool.Count > 0 ? listPool.Pop() : new List<GameObject>(16);
    internal void ReturnList(List<GameObject> l) { l.Clear(); listPool.Push(l); }

    public void DestroyNow(GameObject g)
    {
        if (g.destroyed) return;
        // Hide first so components get their hidden moment; the whole tree counts as hidden before any OnDisable.
        if (g.activeInHierarchy)
        {
            var changed = RentList();
            ClearFlags(g, changed);
            for (int i = 0; i < changed.Count; i++) DeactivateComponents(changed[i]);
            ReturnList(changed);
        }
        DestroyTree(g);
        var p = g.transform.parent;
        if (p != null) g.transform.DetachFromParentForDestroy();
        else g.scene?.RemoveRoot(g);
    }

    static void ClearFlags(GameObject g, List<GameObject> changed)
    {
        if (!g.activeInHierarchy) return;
        g.SetActiveInHierarchyFlag(false);
        changed.Add(g);
        for (int i = 0; i < g.transform.childCount; i++) ClearFlags(g.transform.GetChild(i).gameObject, changed);
    }

    void DestroyTree(GameObject g)
    {
        for (int i = g.transform.childCount - 1; i >= 0; i--) DestroyTree(g.transform.GetChild(i).gameObject);
        Engine.Routines.StopAllOnObject(g);
        var comps = g.components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            Unregister(c);
            Engine.Routines.CancelInvokes(c);
            c.destroyed = true;
            if (c.awakened) c.OnDestroy();
        }
        g.destroyed = true;
        g.SetActiveInHierarchyFlag(false);
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledRan) Disable(c);
        Unregister(c);
        Engine.Routines.StopAll(c);
        Engine.Routines.CancelInvokes(c);
        c.destroyed = true;
        if (c.awakened) c.OnDestroy();
        c.gameObject.Detach(c);
    }
}

/// <summary>
/// Components that take a per-frame moment. Removal leaves a hole that is compacted after
/// the pass, so components may hide or destroy anything during the pass; components added
/// during the pass first run in the next pass.
/// </summary>
internal sealed class MomentList
{
    readonly MomentFlags kind;
    Component?[] items = new Component?[256];
    // Members with nothing to do skip the moment without their object being touched: a scene
    // holds hundreds of idle ones (every guard's effects), each a cache miss a frame.
    bool[] resting = new bool[256];
    int count;
    int holes;
    bool running;

    public MomentList(MomentFlags kind) { this.kind = kind; }

    public int Count => count - holes;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        // The physics list does not run while time stands still; reuse its holes before growing.
        if (count == items.Length && holes > 0 && !running) Compact();
        if (count == items.Length) { Array.Resize(ref items, items.Length * 2); Array.Resize(ref resting, items.Length); }
        items[count] = c;
        resting[count] = false;
        slot = count++;
    }

    /// <summary>The member in <paramref name="slot"/> skips this moment until it is woken (or leaves and joins again).</summary>
    public void SetResting(int slot, bool rest)
    {
        if (slot >= 0) resting[slot] = rest;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        resting[slot] = false;
        slot = -1;
        holes++;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c != null) SlotOf(c) = -1;
        }
        Array.Clear(items, 0, count);
        Array.Clear(resting, 0, count);
        count = 0; holes = 0;
    }

    ref int SlotOf(Component c)
    {
        if (kind == MomentFlags.Update) return ref c.updateSlot;
        if (kind == MomentFlags.FixedUpdate) return ref c.fixedSlot;
        return ref c.lateSlot;
    }

    /// <summary>Runs this list's moment on every member; <paramref name="which"/> must be the list's own kind.</summary>
    public void Run(MomentFlags which)
    {
        running = true;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (resting[i]) continue;
                var c = items[i];
                if (c == null) continue;
                switch (kind)
                {
                    case MomentFlags.Update: c.Update(); break;
                    case MomentFlags.FixedUpdate: c.FixedUpdate(); break;
                    case MomentFlags.LateUpdate: c.LateUpdate(); break;
                }
            }
        }
        finally { running = false; }
        if (holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            resting[w] = resting[r];
            SlotOf(c) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        Array.Clear(resting, w, count - w);
        count = w; holes = 0;
    }
}
