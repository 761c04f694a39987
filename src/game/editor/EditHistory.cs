namespace Game.Editor;

/// <summary>
/// Undo and redo as whole texts of the level. A level file is a few kilobytes, so keeping every
/// state is cheap, and undoing to the start gives back the file exactly as it was read.
/// </summary>
public sealed class EditHistory
{
    readonly List<(string text, string label)> undo = new();
    readonly List<(string text, string label)> redo = new();

    public string text { get; private set; }

    public EditHistory(string initial) => text = initial;

    public bool canUndo => undo.Count > 0;
    public bool canRedo => redo.Count > 0;
    public int depth => undo.Count;
    /// <summary>What the next undo takes back ("move 2 objects").</summary>
    public string? undoLabel => undo.Count > 0 ? undo[^1].label : null;

    /// <summary>Records <paramref name="next"/> as the current text; an edit that changes nothing is no step.</summary>
    public bool Push(string next, string label)
    {
        if (next == text) return false;
        undo.Add((text, label));
        redo.Clear();
        text = next;
        return true;
    }

    public bool Undo()
    {
        if (undo.Count == 0) return false;
        var (before, label) = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        redo.Add((text, label));
        text = before;
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0) return false;
        var (after, label) = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        undo.Add((text, label));
        text = after;
        return true;
    }

    /// <summary>The file changed on disk and the designer took it: a new start, nothing to undo.</summary>
    public void Restart(string initial)
    {
        undo.Clear();
        redo.Clear();
        text = initial;
    }
}
