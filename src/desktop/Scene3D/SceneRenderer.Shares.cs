using System.Diagnostics;
using Platform;

namespace Desktop.Scene3D;

/// <summary>
/// The moving renderers are collected by a few side threads, each taking a stretch of the list:
/// the first writes its triangles straight into the frame's batch, the others into batches of
/// their own, which the first then appends in order; then every share's blobs and transparent
/// items are taken in order, as if found in one pass, before the outlines and the transparent
/// pass. Wherever the cuts fall, the frame holds the same triangles in the same order. The cuts
/// follow the last frames' timings, so that the threads are done at about the same moment.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>What one thread's share of the moving renderers gave.</summary>
    sealed class MeshShare
    {
        public readonly GeometryBatch batch;
        public Bounds[] blobs = new Bounds[64];
        public Item[] items = new Item[64];
        public int blobCount, itemCount, culled, dynamicRenderers;
        public int from, to;
        public long ticks;

        public MeshShare(GeometryBatch batch) => this.batch = batch;

        public void Clear() => blobCount = itemCount = culled = dynamicRenderers = 0;

        /// <summary>
        /// Room for a blob and an item from every renderer of the list, not only of this stretch:
        /// they are merged only after the join, and the cuts move with the frames' timings, so a
        /// share's stretch can grow in play.
        /// </summary>
        public void MakeRoom(int n)
        {
            if (blobs.Length < n) blobs = new Bounds[Math.Max(n, blobs.Length * 2)];
            if (items.Length < n) items = new Item[Math.Max(n, items.Length * 2)];
        }

        public void AddBlob(in Bounds b)
        {
            if (blobCount == blobs.Length) Array.Resize(ref blobs, blobs.Length * 2);
            blobs[blobCount++] = b;
        }

        public void AddItem(ItemKind kind, object obj, float depth, int order)
        {
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[itemCount++] = new Item { kind = kind, obj = obj, depth = depth, order = order };
        }
    }

    // Three shares where the cores allow: with the whole level in view, one thread's collecting outlasted the main thread's GL work.
    static int ShareCount => Environment.ProcessorCount >= 4 ? 3 : Environment.ProcessorCount >= 3 ? 2 : 1;

    // Share 0 is the first side thread's own; the others run on threads of their own.
    MeshShare[] _shares = null!;
    SideWork[] _shareWork = null!;
    // Where each share after the first starts in the renderer list, as floats so that small corrections add up.
    float[] _cuts = null!;

    void MakeShares()
    {
        int n = ShareCount;
        _shares = new MeshShare[n];
        _shareWork = new SideWork[n - 1];
        _cuts = new float[n - 1];
        _shares[0] = new MeshShare(_dynamic);
        for (int i = 1; i < n; i++)
        {
            // Room for a level's worth of moving things, as in the frame's own batch.
            var share = new MeshShare(new GeometryBatch($"dynamic (share {i + 1})", 16384, keepsPieces: true));
            _shares[i] = share;
            _shareWork[i - 1] = new SideWork($"scene collect {i + 1}", () => CollectShare(share));
            _cuts[i - 1] = -1f;
        }
    }

    /// <summary>
    /// Sets the shares' stretches from the cuts; called on the main thread before the collecting
    /// starts. A model's parts stay in one share where they can (they share ancestors whose
    /// placement is worked out when first read).
    /// </summary>
    void SplitShares()
    {
        var list = RenderRegistry.meshRenderers;
        int n = list.Count, shares = _shares.Length;
        bool fresh = false;
        for (int i = 0; i < _cuts.Length; i++) fresh |= _cuts[i] < 0f || _cuts[i] > n || (i > 0 && _cuts[i] < _cuts[i - 1]);
        if (fresh) for (int i = 0; i < _cuts.Length; i++) _cuts[i] = n * (i + 1f) / shares;
        int k = 0;
        for (int s = 0; s < shares; s++)
        {
            _shares[s].from = k;
            if (s == shares - 1) k = n;
            else
            {
                k = Math.Max(k, (int)_cuts[s]);
                for (int steps = 0; k > 0 && k < n && steps < 256; steps++, k++)
                {
                    var model = State(list[k]).model;
                    if (model == null || !ReferenceEquals(model, State(list[k - 1]).model)) break;
                }
            }
            _shares[s].to = k;
            // Grows only with the level's renderers (made while it loads), not in play.
            _shares[s].MakeRoom(n);
        }
    }

    void StartShares()
    {
        for (int i = 0; i < _shareWork.Length; i++) _shareWork[i].Start();
    }

    // Waits for started shares without their faults (the frame is failing already).
    void WaitShares()
    {
        for (int i = 0; i < _shareWork.Length; i++) _shareWork[i].Wait();
    }

    void CollectShare(MeshShare share)
    {
        long t = Stopwatch.GetTimestamp();
        share.Clear();
        share.batch.Begin();
        CollectMeshes(_collectMask, share.from, share.to, share);
        share.ticks = Stopwatch.GetTimestamp() - t;
    }

    /// <summary>The first share's work and then everything that needs the whole list, on the first side thread.</summary>
    void CollectShares()
    {
        var first = _shares[0];
        long t0 = Stopwatch.GetTimestamp();
        first.Clear();
        try
        {
            StartShares();
            CollectMeshes(_collectMask, first.from, first.to, first);
            first.ticks = Stopwatch.GetTimestamp() - t0;
            for (int i = 0; i < _shareWork.Length; i++) _sharesAllocatedBytes += _shareWork[i].Finish();
        }
        catch
        {
            WaitShares();
            throw;
        }
        for (int i = 1; i < _shares.Length; i++) _dynamic.AppendFrom(_shares[i].batch);
        for (int i = 0; i < _shares.Length; i++) TakeFound(_shares[i]);
        CollectOutlines(_collectMask);
        CollectEffects(_collectMask);
        WriteTransparent();
        Balance();
    }

    // A share's blobs, transparent items and counts, in the order it found them, after those found before.
    void TakeFound(MeshShare share)
    {
        for (int i = 0; i < share.blobCount; i++) AddBlob(share.blobs[i]);
        for (int i = 0; i < share.itemCount; i++)
        {
            ref var it = ref share.items[i];
            AddItem(it.kind, it.obj, it.depth, it.order);
            it.obj = null!;
        }
        last.culled += share.culled;
        last.dynamicRenderers += share.dynamicRenderers;
    }

    /// <summary>
    /// Moves each cut towards where the shares take as long as each other (what comes after the
    /// join needs them all), taking a share's cost as even along its stretch; halfway each frame,
    /// as single timings jump on a busy machine.
    /// </summary>
    void Balance()
    {
        int shares = _shares.Length;
        float total = 0f;
        for (int s = 0; s < shares; s++) total += _shares[s].ticks;
        if (total <= 0f) return;
        int s0 = 0;
        float before = 0f; // the cost of the shares before s0
        for (int c = 0; c < _cuts.Length; c++)
        {
            float want = total * (c + 1) / shares;
            while (s0 < shares - 1 && before + _shares[s0].ticks < want) before += _shares[s0++].ticks;
            var sh = _shares[s0];
            float target = sh.ticks > 0f ? sh.from + (want - before) / sh.ticks * (sh.to - sh.from) : sh.from;
            _cuts[c] += (Math.Clamp(target, 0f, _shares[shares - 1].to) - _cuts[c]) * 0.5f;
        }
    }

    long _sharesAllocatedBytes;
}
