using System.Runtime.ExceptionServices;

namespace Desktop.Scene3D;

/// <summary>
/// One piece of work run on a thread of its own while the caller does something else, once
/// per <see cref="Start"/> and <see cref="Finish"/>: the scene's moving things are collected
/// (pure CPU) while the main thread hands the clear and the static geometry to the GL driver.
/// A fault in the work comes out of <see cref="Finish"/> on the caller's thread, with its own
/// stack. Starting and finishing allocate nothing; what the work itself allocates is reported,
/// since the frame's allocation figure counts the main thread only.
/// When the caller reaches <see cref="Finish"/> before the thread has woken up (a busy
/// machine), the caller takes the work and runs it itself rather than wait for the wake-up.
/// On a machine with one core the work always runs inline in <see cref="Finish"/>.
/// </summary>
public sealed class SideWork : IDisposable
{
    readonly Action _work;
    readonly Thread? _thread;
    readonly ManualResetEventSlim _go = new(false), _done = new(true);
    Exception? _fault;
    long _allocated;
    bool _running;
    volatile bool _stop;
    // Who runs the requested work: whoever moves it from Requested first.
    const int Idle = 0, Requested = 1, TakenBySide = 2, TakenByCaller = 3;
    int _state;

    public SideWork(string name, Action work, bool ownThread = true)
    {
        _work = work;
        if (!ownThread || Environment.ProcessorCount < 2) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
        // The first wait here that has to block makes a small object once (24 bytes, the wait's
        // lock): let that be now, while the scene is made, not in the first frame that waits at the join.
        _warming = true;
        _done.Reset();
        _go.Set();
        _done.Wait();
    }

    volatile bool _warming;

    /// <summary>Whether the work runs on a thread of its own (else inline, in <see cref="Finish"/>).</summary>
    public bool Threaded => _thread != null;

    /// <summary>Sets the work going; every Start is followed by a <see cref="Finish"/> or <see cref="Wait"/>.</summary>
    public void Start()
    {
        if (_running) throw new InvalidOperationException("The side work is already running.");
        _running = true;
        if (_thread == null) return;
        _done.Reset();
        Volatile.Write(ref _state, Requested);
        _go.Set();
    }

    /// <summary>Whether the last <see cref="Finish"/> ran the work on the caller's thread (the side thread was not awake yet).</summary>
    public bool RanInline { get; private set; }

    /// <summary>
    /// Waits for the work; rethrows its fault. Returns the bytes it allocated (on its thread).
    /// </summary>
    public long Finish()
    {
        if (!_running) return 0;
        RanInline = _thread == null || Interlocked.CompareExchange(ref _state, TakenByCaller, Requested) == Requested;
        if (RanInline) RunOnce();
        else SpinThenWait(_done);
        Volatile.Write(ref _state, Idle);
        _running = false;
        var fault = _fault;
        if (fault != null)
        {
            _fault = null;
            ExceptionDispatchInfo.Throw(fault);
        }
        // Bytes made on the caller's own thread count in its figure already.
        return RanInline ? 0 : _allocated;
    }

    /// <summary>Waits for a started work without rethrowing (the caller is already failing).</summary>
    public void Wait()
    {
        if (!_running) return;
        // Not yet taken: it never runs. Taken by the side thread: wait for it.
        if (_thread != null && Interlocked.CompareExchange(ref _state, Idle, Requested) != Requested) _done.Wait();
        Volatile.Write(ref _state, Idle);
        _running = false;
        _fault = null;
    }

    // A blocked waiter wakes late on a busy machine (the rasteriser's threads hold the cores),
    // and the work is due within a millisecond or so: spin that long first, yielding the core
    // now and then to a thread that wants it rather than sleeping.
    static void SpinThenWait(ManualResetEventSlim done)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 1000;
        var spin = new SpinWait();
        while (!done.IsSet && System.Diagnostics.Stopwatch.GetTimestamp() < until) spin.SpinOnce(sleep1Threshold: -1);
        done.Wait();
    }

    void Loop()
    {
        while (true)
        {
            _go.Wait();
            _go.Reset();
            if (_stop) return;
            if (_warming)
            {
                Thread.Sleep(2); // longer than the caller's spinning, so its wait blocks
                _warming = false;
                _done.Set();
                continue;
            }
            // Taken by the caller already (this thread woke late), or nothing asked: sleep again.
            if (Interlocked.CompareExchange(ref _state, TakenBySide, Requested) != Requested) continue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            RunOnce();
            _allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            _done.Set();
        }
    }

    void RunOnce()
    {
        try { _work(); }
        catch (Exception e) { _fault = e; }
    }

    public void Dispose()
    {
        if (_thread != null)
        {
            Wait();
            _stop = true;
            _go.Set();
            _thread.Join();
        }
        _go.Dispose();
        _done.Dispose();
    }
}
