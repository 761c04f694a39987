using System.Diagnostics;
using Platform;

namespace Desktop.Scene3D;

/// <summary>
/// The moving renderers are collected by two side threads: the first takes the front of the
/// list, writing its triangles straight into the frame's batch, the second the rest into a batch
/// of its own, which the first then appends; then both shares' blobs and transparent items are
/// taken in order, as if found in one pass, before the outlines and the transparent pass. Whichever split, the frame holds
/// the same triangles in the same order. The split follows last frame's timings, so that both
/// threads are done at about the same moment.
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

    // Room for a level's worth of moving things in the back share, as in the frame's own batch.
    readonly MeshShare _front, _back = new(new GeometryBatch("dynamic (second share)", 16384, keepsPieces: true));
    SideWork _backWork = null!;
    // Where the back share starts in the renderer list, as a float so that small corrections add up.
    float _split = -1f;

    /// <summary>
    /// Sets both shares' ranges from the split; called on the main thread before the collecting starts.
    /// A model's parts stay in one share where they can (they share ancestors whose placement is worked out when read).
    /// </summary>
    void SplitShares()
    {
        var list = RenderRegistry.meshRenderers;
        int n = list.Count;
        if (_split < 0f || _split > n) _split = n * 0.5f;
        int k = (int)_split;
        for (int steps = 0; k > 0 && k < n && steps < 256; steps++, k++)
        {
            var model = State(list[k]).model;
            if (model == null || !ReferenceEquals(model, State(list[k - 1]).model)) break;
        }
        _front.from = 0; _front.to = k;
        _back.from = k; _back.to = n;
    }

    // The back share's work, on the second side thread.
    void CollectBackShare()
    {
        long t = Stopwatch.GetTimestamp();
        _back.Clear();
        _back.batch.Begin();
        CollectMeshes(_collectMask, _back.from, _back.to, _back);
        _back.ticks = Stopwatch.GetTimestamp() - t;
    }

    /// <summary>The front share's work and then everything that needs the whole list, on the first side thread.</summary>
    void CollectShares()
    {
        long t0 = Stopwatch.GetTimestamp();
        _front.Clear();
        try { CollectMeshes(_collectMask, _front.from, _front.to, _front); }
        catch
        {
            _backWork.Wait();
            throw;
        }
        _front.ticks = Stopwatch.GetTimestamp() - t0;
        _backAllocatedBytes = _backWork.Finish();
        _dynamic.AppendFrom(_back.batch);
        TakeFound(_front);
        TakeFound(_back);
        last.culled += _front.culled + _back.culled;
        last.dynamicRenderers += _front.dynamicRenderers + _back.dynamicRenderers;
        CollectOutlines(_collectMask);
        CollectEffects(_collectMask);
        WriteTransparent();
        Balance();
    }

    // A share's blobs and transparent items, in the order it found them, after those found before.
    void TakeFound(MeshShare share)
    {
        for (int i = 0; i < share.blobCount; i++) AddBlob(share.blobs[i]);
        for (int i = 0; i < share.itemCount; i++)
        {
            ref var it = ref share.items[i];
            AddItem(it.kind, it.obj, it.depth, it.order);
            it.obj = null!;
        }
    }

    /// <summary>
    /// Moves the split towards where both shares take as long (what comes after the join needs
    /// both), taking each share's cost as even along its range; halfway each frame, as single
    /// timings jump on a busy machine.
    /// </summary>
    void Balance()
    {
        int k = _back.from, n = _back.to;
        float front = _front.ticks, back = _back.ticks;
        if (n <= 0 || front + back <= 0f) return;
        float want = (front + back) * 0.5f; // the front share's time
        float target;
        if (want <= front || n == k) target = front > 0f ? k * want / front : 0f;
        else target = k + (want - front) * (n - k) / MathF.Max(back, 1f);
        _split += (Math.Clamp(target, 0f, n) - _split) * 0.5f;
    }

    long _backAllocatedBytes;
}
