namespace Platform;

/// <summary>
/// The frames of the last stretch of a run, kept in a fixed ring so that a crash report can
/// say what was pressed before it. Filled every frame without allocating.
/// </summary>
public sealed class InputRing
{
    readonly InputFrame[] _frames;
    int _next, _count;
    /// <summary>The run's frame number of the frame written last.</summary>
    int _lastFrame;

    public InputRing(int capacity) { _frames = new InputFrame[capacity]; }

    public int count => _count;

    public void Add(in InputFrame f, int frameNumber)
    {
        _frames[_next] = f;
        _next = (_next + 1) % _frames.Length;
        if (_count < _frames.Length) _count++;
        _lastFrame = frameNumber;
    }

    public void Clear() { _next = 0; _count = 0; _lastFrame = 0; }

    /// <summary>
    /// The newest frames covering at most <paramref name="seconds"/> of real time, oldest first,
    /// and the run's frame number of the first of them.
    /// </summary>
    public InputFrame[] Last(float seconds, out int firstFrame)
    {
        int n = 0;
        double t = 0;
        while (n < _count)
        {
            var f = _frames[Index(_count - 1 - n)];
            if (n > 0 && t + f.frameTime > seconds + 1e-3) break; // a millisecond for the sum of rounded frame times
            t += f.frameTime;
            n++;
        }
        var result = new InputFrame[n];
        for (int i = 0; i < n; i++) result[i] = _frames[Index(_count - n + i)];
        firstFrame = _lastFrame - n + 1;
        return result;
    }

    // The i-th kept frame, oldest first.
    int Index(int i) => (_next - _count + i + _frames.Length) % _frames.Length;
}
