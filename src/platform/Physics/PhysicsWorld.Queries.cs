using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform;

// Ray casts and sphere overlaps.
public sealed partial class PhysicsWorld
{
    // Query stacks (queries run on the game thread, one at a time); Jitter keeps its tree balanced.
    readonly int[] _stack = new int[128];
    readonly float[] _enter = new float[128];

    // Both walk Jitter's dynamic tree directly (its node array), nearest boxes first, stop at what
    // is already known, and test the exact volumes with our closed forms. Jitter's own RayCast
    // (generic shape tests, ~180 ns each) took about 1.4 us a ray on a 500-collider level, short
    // of the million rays a second the game's per-frame rays want.

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (_world == null || _colliders.Count == 0 || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var d = direction / len;
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var o4 = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        var inv = Vector128.Create(1f / d.X, 1f / d.Y, 1f / d.Z, 0f);
        float best = maxDistance;
        Collider? found = null;
        Vector3 foundNormal = default;

        var stack = _stack;
        var enter = _enter;
        int top;
        if (!Slab(nodes[root].ExpandedBox, o4, inv, best, out float t0)) return false;
        stack[0] = root; enter[0] = t0; top = 1;
        while (top > 0)
        {
            top--;
            if (enter[top] >= best) continue;
            ref readonly var node = ref nodes[stack[top]];
            if (node.IsLeaf)
            {
                if (node.Proxy is not IColliderShape s) continue;
                var c = s.owner;
                if ((c.layerBit & layerMask) == 0 || (!hitTriggers && c.isTrigger)) continue;
                if (!c.RayWorld(origin, d, out float t, out var n)) continue;
                if (t < best) { best = t; found = c; foundNormal = n; }
                continue;
            }
            bool hl = Slab(nodes[node.Left].ExpandedBox, o4, inv, best, out float tl);
            bool hr = Slab(nodes[node.Right].ExpandedBox, o4, inv, best, out float tr);
            if (top + 2 > stack.Length) { Log.Error("PhysicsWorld: tree deeper than the ray stack; the ray stops early."); break; }
            // Nearer child on top so it is opened first.
            if (hl && hr)
            {
                if (tl <= tr) { stack[top] = node.Right; enter[top++] = tr; stack[top] = node.Left; enter[top++] = tl; }
                else { stack[top] = node.Left; enter[top++] = tl; stack[top] = node.Right; enter[top++] = tr; }
            }
            else if (hl) { stack[top] = node.Left; enter[top++] = tl; }
            else if (hr) { stack[top] = node.Right; enter[top++] = tr; }
        }
        if (found == null) return false;
        hit = new RaycastHit(found, origin + d * best, best, foundNormal);
        return true;
    }

    /// <summary>Ray against a tree box: entry distance, if it is entered before <paramref name="limit"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(in TreeBox b, Vector128<float> o, Vector128<float> inv, float limit, out float tEnter)
    {
        // Four lanes at once; the fourth is padding: (pad - 0) * 0 = 0, which the entry clamps to
        // anyway, and is made +inf for the exit. Native min/max: no NaN rules needed here.
        var t1 = (b.VectorMin - o) * inv;
        var t2 = (b.VectorMax - o) * inv;
        var lo = Vector128.MinNative(t1, t2);
        var hi = Vector128.MaxNative(t1, t2).WithElement(3, float.PositiveInfinity);
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(1, 0, 3, 2)));
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(2, 3, 0, 1)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(1, 0, 3, 2)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(2, 3, 0, 1)));
        float l = lo.ToScalar();
        tEnter = l;
        return l <= hi.ToScalar() && l < limit;
    }

    static bool Touches(Collider c, Vector3 center, float radius, int layerMask, bool hitTriggers) =>
        (c.layerBit & layerMask) != 0 && (hitTriggers || !c.isTrigger)
        && Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius;

    /// <summary>Colliders whose volume touches the ball, in tree order, into <paramref name="results"/> from <paramref name="start"/>.</summary>
    int SphereQuery(Vector3 center, float radius, int layerMask, bool hitTriggers, Collider[]? results, List<Collider>? list, int start, bool firstOnly)
    {
        if (_world == null || _colliders.Count == 0 || !(radius >= 0f)) return start;
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return start;
        var nodes = tree.Nodes;
        var e = new Vector3(radius);
        var qmin = JX.ToJ(center - e);
        var qmax = JX.ToJ(center + e);
        var q = new JBoundingBox(qmin, qmax);
        int n = start;
        var stack = _stack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.ExpandedBox.Disjoint(q)) continue;
            if (node.IsLeaf)
            {
                if (node.Proxy is not IColliderShape s) continue;
                var c = s.owner;
                if (!Touches(c, center, radius, layerMask, hitTriggers)) continue;
                if (results != null)
                {
                    if (n >= results.Length) return n;
                    results[n] = c;
                }
                else list?.Add(c);
                n++;
                if (firstOnly) return n;
                continue;
            }
            if (top + 2 > stack.Length) { Log.Error("PhysicsWorld: tree deeper than the query stack; overlap result is partial."); break; }
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
        return n;
    }

    internal int OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, Collider[] results, int start) =>
        SphereQuery(center, radius, layerMask, hitTriggers, results, null, start, false);

    internal void OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> results) =>
        SphereQuery(center, radius, layerMask, hitTriggers, null, results, 0, false);

    internal bool CheckSphere(Vector3 center, float radius, int layerMask, bool hitTriggers) =>
        SphereQuery(center, radius, layerMask, hitTriggers, null, null, 0, true) > 0;
}
