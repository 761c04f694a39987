using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform;

// Trigger overlaps: which pairs touch, kept from step to step, with begins and ends as contacts.
public sealed partial class PhysicsWorld
{
    readonly struct TriggerPair
    {
        public readonly Collider a, b;
        public readonly long key;
        public TriggerPair(Collider a, Collider b, long key) { this.a = a; this.b = b; this.key = key; }
    }

    // Room for a level's overlaps from the start: a list growing in play allocates.
    readonly List<TriggerPair> _pairs = new(64);
    readonly HashSet<long> _pairKeys = new(64);
    readonly List<ContactEvent> _pendingEnds = new(16);
    readonly List<Collider> _candidates = new(64);
    // The heard colliders, in the order of _colliders: made again only after a joining or leaving,
    // or an object gaining its first listener or losing its last.
    readonly List<Collider> _listening = new(16);
    int _listeningBuilt = -1;

    static long Key(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    static bool PairAllowed(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return false;
        if (a.gameObject == b.gameObject) return false;
        if (a.rb != null && a.rb == b.rb) return false;
        return Physics.Touch(a, b);
    }

    static bool Overlap(Collider a, Collider b)
    {
        var pa = a.proxy!; var pb = b.proxy!;
        if (JBoundingBox.Disjoint(pa.WorldBoundingBox, pb.WorldBoundingBox)) return false;
        var ba = a.body!; var bb = b.body!;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector xa = ba.Position, xb = bb.Position;
        return NarrowPhase.Overlap(pa, pb, oa, ob, xa, xb);
    }

    /// <summary>Whether a component on the collider's object hears trigger contacts.</summary>
    static bool Listens(Collider c) => c.gameObject.triggerListeners > 0;

    // Above this many listening colliders a moved collider that nobody hears searches the tree
    // like any other instead of testing each listener.
    const int ListenerScanLimit = 32;

    void UpdateTriggers(List<ContactEvent> events, bool everything)
    {
        _stamp++;
        // Held pairs with a moved side: still overlapping?
        int w = 0;
        for (int r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            if ((everything || p.a.dirty || p.b.dirty) && !(PairAllowed(p.a, p.b) && Overlap(p.a, p.b)))
            {
                DropPair(p);
                events.Add(new ContactEvent(p.a, p.b, false));
                continue;
            }
            _pairs[w++] = p;
        }
        if (w < _pairs.Count) _pairs.RemoveRange(w, _pairs.Count - w);

        // New pairs: whatever moved searches the tree around itself. Only pairs that a component
        // hears are tracked: a thousand coins on one spot overlap each other a million times,
        // and nobody listens to coin meeting coin. A moved collider nobody hears only has to
        // look at the colliders that are heard, which are few.
        var tree = _world!.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!everything && !c.dirty) continue;
            c.stamp = _stamp;
            bool heard = Listens(c);
            _candidates.Clear();
            var box = c.proxy!.WorldBoundingBox;
            if (!heard && _listeningBuilt != _membership) CollectListening();
            if (!heard && _listening.Count <= ListenerScanLimit)
            {
                for (int k = 0; k < _listening.Count; k++)
                    if (!JBoundingBox.Disjoint(box, _listening[k].proxy!.WorldBoundingBox)) _candidates.Add(_listening[k]);
            }
            else
            {
                var sink = new ColliderSink { list = _candidates };
                tree.Query(ref sink, box);
            }
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                if (o == c || o.world != this) continue;
                // o searched already and saw this pair: a heard side searches the whole tree, an unheard one every heard collider.
                if (o.stamp == _stamp) continue;
                if (!heard && !Listens(o)) continue;
                if (!PairAllowed(c, o)) continue;
                long key = Key(c, o);
                if (_pairKeys.Contains(key) || !Overlap(c, o)) continue;
                _pairKeys.Add(key);
                _pairs.Add(new TriggerPair(c, o, key));
                c.overlapCount++; o.overlapCount++;
                events.Add(new ContactEvent(c, o, true));
            }
        }
        _candidates.Clear();
    }

    void CollectListening()
    {
        _listeningBuilt = _membership;
        _listening.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            if (Listens(_colliders[i])) _listening.Add(_colliders[i]);
    }

    /// <summary>An object of one of this world's colliders gained its first trigger listener or lost its last.</summary>
    internal void ListenersChanged() => _membership++;

    void DropPair(in TriggerPair p)
    {
        _pairKeys.Remove(p.key);
        p.a.overlapCount--; p.b.overlapCount--;
    }

    /// <summary>The collider leaves: each overlap it had ends at the next step, for both sides.</summary>
    void EndPairsOf(Collider c)
    {
        if (c.overlapCount == 0) return;
        int w = 0;
        for (int r = 0; r < _pairs.Count; r++)
        {
            var p = _pairs[r];
            if (p.a == c || p.b == c)
            {
                DropPair(p);
                _pendingEnds.Add(new ContactEvent(p.a, p.b, false));
                continue;
            }
            _pairs[w++] = p;
        }
        if (w < _pairs.Count) _pairs.RemoveRange(w, _pairs.Count - w);
    }

    /// <summary>Whether the two colliders are held as overlapping (trigger pairs only).</summary>
    public bool AreOverlapping(Collider a, Collider b) => a.world == this && b.world == this && _pairKeys.Contains(Key(a, b));
}
