namespace Platform;

/// <summary>
/// Moves components through their moments when objects are shown, hidden or destroyed.
/// Rule for a hidden object: its routines stop, its components get their hidden moment and
/// leave the per-frame lists; colliders leave the physics world (see Collider).
/// </summary>
internal sealed class Lifecycle
{
    readonly List<GameObject> walk = new();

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
        if (!c.started) { if (!Engine.pendingStarts.Contains(c)) Engine.pendingStarts.Add(c); }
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

    /// <summary>Sets the effective shown state of <paramref name="root"/>'s subtree and runs the moments.</summary>
    public void PropagateActive(GameObject root, bool active)
    {
        Apply(root, active);
    }

    void Apply(GameObject g, bool parentSaysActive)
    {
        bool now = parentSaysActive && g.ComputeActive();
        bool was = g.activeInHierarchy;
        g.SetActiveInHierarchyFlag(now);
        if (now != was)
        {
            var comps = g.components;
            if (now)
            {
                for (int i = 0; i < comps.Count && g.activeInHierarchy; i++) Activate(comps[i]);
            }
            else
            {
                Engine.Routines.StopAllOnObject(g);
                for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
            }
        }
        var t = g.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            bool childNow = now && child.ComputeActive();
            if (childNow != child.activeInHierarchy) Apply(child, now);
        }
    }

    public void DestroyNow(GameObject g)
    {
        if (g.destroyed) return;
        // Hide first so components get their hidden moment, children before parents go away.
        if (g.activeInHierarchy) PropagateDestroyHide(g);
        DestroyTree(g);
        var p = g.transform.parent;
        if (p != null) g.transform.DetachFromParentForDestroy();
        else g.scene?.RemoveRoot(g);
    }

    void PropagateDestroyHide(GameObject g)
    {
        Engine.Routines.StopAllOnObject(g);
        for (int i = 0; i < g.components.Count; i++) Disable(g.components[i]);
        g.SetActiveInHierarchyFlag(false);
        for (int i = 0; i < g.transform.childCount; i++)
        {
            var c = g.transform.GetChild(i).gameObject;
            if (c.activeInHierarchy) PropagateDestroyHide(c);
        }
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
    Component?[] items = new Component?[256];
    int count;
    int holes;
    bool running;

    public int Count => count - holes;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        slot = count++;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c != null) { c.updateSlot = c.fixedSlot = c.lateSlot = -1; }
        }
        Array.Clear(items, 0, count);
        count = 0; holes = 0;
    }

    public void Run(MomentFlags which)
    {
        running = true;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null) continue;
            switch (which)
            {
                case MomentFlags.Update: c.Update(); break;
                case MomentFlags.FixedUpdate: c.FixedUpdate(); break;
                case MomentFlags.LateUpdate: c.LateUpdate(); break;
            }
        }
        running = false;
        if (holes > 0) Compact(which);
    }

    void Compact(MomentFlags which)
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            switch (which)
            {
                case MomentFlags.Update: c.updateSlot = w; break;
                case MomentFlags.FixedUpdate: c.fixedSlot = w; break;
                case MomentFlags.LateUpdate: c.lateSlot = w; break;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w; holes = 0;
    }
}
