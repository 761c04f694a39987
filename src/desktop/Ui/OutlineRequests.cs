namespace Desktop.Ui;

/// <summary>
/// Which outlines of one atlas earn a baked image: one that texts ask for in a few frames
/// running. A fade asks for a new alpha every frame and never settles, so it keeps its copies
/// instead of filling the atlas's room with images used once.
/// </summary>
public sealed class OutlineRequests
{
    readonly long[] _slotKey, _candidateKey;
    readonly int[] _candidateFrame, _candidateRun;
    readonly int _stableFrames;

    public OutlineRequests(int slots, int candidates, int stableFrames)
    {
        _slotKey = new long[slots];
        _candidateKey = new long[candidates];
        _candidateFrame = new int[candidates];
        _candidateRun = new int[candidates];
        _stableFrames = Math.Max(1, stableFrames);
        Clear();
    }

    /// <summary>Forgets every slot and request.</summary>
    public void Clear()
    {
        Array.Fill(_slotKey, -1L);
        Array.Fill(_candidateKey, -1L);
        Array.Fill(_candidateFrame, int.MinValue);
    }

    /// <summary>The slot holding <paramref name="key"/>, or -1; not counted as asking.</summary>
    public int Find(long key) => key < 0 ? -1 : Array.IndexOf(_slotKey, key);

    /// <summary>
    /// The slot holding <paramref name="key"/> (0 or more), or -1 while it has none; asking
    /// counts towards one, once a frame. <paramref name="isNew"/> is set when the slot was given
    /// out by this call and still has to be filled.
    /// </summary>
    public int Ask(long key, int frame, out bool isNew)
    {
        isNew = false;
        if (key < 0) return -1;
        int s = Array.IndexOf(_slotKey, key);
        if (s >= 0) return s;

        int c = Array.IndexOf(_candidateKey, key);
        if (c < 0)
        {
            // Replaces the request asked for longest ago.
            c = 0;
            for (int i = 1; i < _candidateKey.Length; i++) if (_candidateFrame[i] < _candidateFrame[c]) c = i;
            _candidateKey[c] = key; _candidateFrame[c] = frame; _candidateRun[c] = 1;
        }
        else if (_candidateFrame[c] != frame)
        {
            _candidateRun[c] = _candidateFrame[c] == frame - 1 ? _candidateRun[c] + 1 : 1;
            _candidateFrame[c] = frame;
        }
        if (_candidateRun[c] < _stableFrames) return -1;
        s = Array.IndexOf(_slotKey, -1L);
        if (s < 0) return -1; // every slot taken: copies from now on
        _slotKey[s] = key;
        _candidateKey[c] = -1;
        _candidateFrame[c] = int.MinValue;
        isNew = true;
        return s;
    }
}
