/*
 * Keeps one level document in step with its 3D view, check results and side panels. Edits go
 * through Change, which alters doc and then calls Refresh; undo, redo and reload call Refresh
 * themselves. Refresh works from doc.text: it reruns the checks, parses the level for the view,
 * trims the selection and redraws the panels. Selection, camera focus and the document live in
 * EditorSession, outside this component. Both doc and path must be set before Start runs. Save and
 * WatchFile share the session's file stamp, which tells the editor's own writes from outside ones.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Game.Content;
using Platform;

namespace Game.Editor;

/// <summary>
/// The level editor: the level as the player will see it, a palette of every piece type, an
/// inspector for the selection, the checks' messages beside the objects they name, undo and redo,
/// saving in the shipped files' layout and a play-test through the normal level path.
/// </summary>
public sealed partial class LevelEditor : Component
{
    /// <summary>Grid step of placing and moving (m); floor tiles move a whole tile.</summary>
    public const float Snap = 0.5f;
    public const float Tile = Content.Pieces.GroundPiece.DefaultSize;

    public LevelDocument doc = null!;
    public string path = "";
    public Camera cam = null!;
    EditorView view = null!;
    EditorMarkers marks = null!;
    /// <summary>
    /// Replaced as a whole by each Refresh, so the error counts in Save and PlayTest describe the
    /// document as of the last Refresh.
    /// </summary>
    public List<CheckMessage> messages { get; private set; } = new();
    /// <summary>The piece type the next click places, or null.</summary>
    public string? placing { get; private set; }
    /// <summary>
    /// A live view of the session's list, not a copy. Edits pass selection.ToArray() because
    /// Refresh removes entries from this same list.
    /// </summary>
    public IReadOnlyList<int> selection => EditorSession.selection;
    /// <summary>The text of the last save or open, to tell whether there is anything to save.</summary>
    string savedText = "";
    string status = "";
    string? viewProblem;
    List<float[]>? plannedRoute;

    /// <summary>
    /// Compares whole texts, so undoing back to exactly the saved text makes the level clean again.
    /// </summary>
    public bool dirty => doc.text != savedText;

    protected override void Start()
    {
        view = new EditorView(transform);
        marks = new EditorMarkers(transform, Tile, 60f);
        // A file that exists but cannot be read counts as equal to the document, so it does not
        // start out dirty.
        savedText = File.Exists(path) ? SafeRead(path) ?? doc.text : "";
        BuildPanels();
        // Frames the level only while focus and distance still hold these exact values; any other
        // camera position in the session is kept.
        if (EditorSession.focus == default && EditorSession.distance == 24f) FrameLevel();
        Refresh();
        if (EditorSession.backFromPlay) SetStatus("Back from the play-test.");
        else SetStatus(File.Exists(path) ? $"Opened {Path.GetFileName(path)}." : $"New level: {Path.GetFileName(path)} is written on the first save (Ctrl+S).");
        // Cleared once it has been reported, so a later Start shows the ordinary opening message.
        EditorSession.backFromPlay = false;
    }

    /// <summary>
    /// Returns null when reading fails for I/O or access reasons; callers must handle that. Other
    /// exceptions pass through.
    /// </summary>
    static string? SafeRead(string p)
    {
        try { return File.ReadAllText(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public void SetStatus(string s)
    {
        // Stored as well as shown, because statusText may still be null when a message arrives.
        status = s;
        if (statusText != null) statusText.text = s;
        Log.Info("editor: " + s);
    }

    /// <summary>After every change: the view, the checks and the panels follow the document.</summary>
    public void Refresh()
    {
        string file = Path.GetFileName(path);
        // The checks take the raw text, so they report on a level that the parse below refuses.
        messages = LevelChecks.Run(file, doc.text, out plannedRoute);
        viewProblem = null;
        try
        {
            // When parsing throws, Show is never reached, so the view is not updated and
            // viewProblem holds the reason.
            var level = ContentLoader.Parse<LevelData>(file, doc.text);
            if (!view.Show(file, level, out viewProblem)) Log.Warning("editor: the view keeps the last good level: " + viewProblem);
        }
        catch (ContentException e) { viewProblem = e.Message; }
        // Selection is by index, and an undo or edit can leave fewer objects. With 5 objects left,
        // index 5 is dropped and 4 stays.
        EditorSession.selection.RemoveAll(i => i < 0 || i >= doc.count);
        RefreshPanels();
    }

    /// <summary>Runs an edit of the document and everything that follows from it.</summary>
    void Change(Action edit)
    {
        edit();
        Refresh();
    }

    // ---- the edits the panels and keys ask for ----

    public void StartPlacing(string? type)
    {
        // Choosing the type already being placed switches placing off. Otherwise it stays on after
        // a click, so several pieces can be placed in a row.
        placing = placing == type ? null : type;
        SetStatus(placing == null ? "Placing stopped." : $"Click in the level to place a {placing} (Shift: off the grid). Esc stops.");
        RefreshPanels();
    }

    public void PlaceAt(Vector3 world, bool free)
    {
        if (placing == null) return;
        float step = placing == "Ground" ? Tile : Snap;
        var p = free ? world : SnapTo(world, step);
        // Assigned inside the lambda, which Change runs before returning, so Select below gets the
        // new object's index.
        int i = 0;
        Change(() => i = doc.Add(placing, Round(p.X), Round(p.Z)));
        Select(i, false);
        SetStatus($"Placed a {placing} at ({ContentText.Number(Round(p.X))}, {ContentText.Number(Round(p.Z))}).");
    }

    /// <summary>
    /// Rounds to hundredths: 1.237 becomes 1.24. A value such as -0.004 rounds to negative zero,
    /// which equals 0 and is replaced by plain 0, so no minus sign reaches the file.
    /// </summary>
    static float Round(float v) => MathF.Round(v * 100f) / 100f is var r && r == 0 ? 0 : r;

    /// <summary>
    /// Snaps X and Z to the nearest multiple of step and leaves Y alone. With step 0.5, 1.3 gives
    /// 2.6 steps, rounded to 3, so 1.5. Exact halves go to the even step: 0.25 becomes 0.
    /// </summary>
    public static Vector3 SnapTo(Vector3 p, float step) =>
        new(MathF.Round(p.X / step) * step, p.Y, MathF.Round(p.Z / step) * step);

    /// <summary>The route point the inspector shows, or -1.</summary>
    public int routePoint { get; private set; } = -1;

    /// <summary>
    /// A route point and objects are never selected together: this clears the objects, and Select
    /// and SelectMany reset routePoint to -1.
    /// </summary>
    public void SelectRoutePoint(int k)
    {
        EditorSession.selection.Clear();
        routePoint = k;
        EditorTextField.Release();
        RefreshPanels();
    }

    public void RemoveRoutePoint()
    {
        int k = routePoint;
        // Reset before the edit, because Change redraws the panels and they must not look up the
        // removed point.
        routePoint = -1;
        Change(() => doc.RemoveRoutePoint(k));
        SetStatus($"Route point {k + 1} removed.");
    }

    /// <summary>Sets a route point from the inspector: "x, z" or the wait in seconds.</summary>
    public bool SetRoutePoint(int k, string? place, string? wait)
    {
        var route = doc.Route();
        // An index outside the route has nothing to set and returns true, since false means the
        // typed text was refused.
        if (k < 0 || k >= route.Count) return true;
        var (at, w) = route[k];
        if (place != null)
        {
            // A throwaway field description lets the inspector's own parser check the count and
            // range. Being required, a successful parse is taken to give a two-number array.
            var f = new FieldRow { key = "point", kind = FieldKind.Numbers, items = 2, required = true, min = -Content.ContentValidator.MaxReach, max = Content.ContentValidator.MaxReach };
            if (!f.Parse(place, out var v, out var why)) { SetStatus(why!); return false; }
            var a = (System.Text.Json.Nodes.JsonArray)v!;
            at = new Vector3(LevelDocument.Num(a[0]), 0, LevelDocument.Num(a[1]));
        }
        if (wait != null)
        {
            var f = new FieldRow { key = "wait", kind = FieldKind.Number, min = 0, max = 30 };
            if (!f.Parse(wait, out var v, out var why)) { SetStatus(why!); return false; }
            // A null result means no wait was given, which is stored as 0 seconds.
            w = v == null ? 0 : LevelDocument.Num(v);
        }
        Change(() => doc.SetRoutePoint(k, at.X, at.Z, w));
        SetStatus($"Route point {k + 1}: ({ContentText.Number(at.X)}, {ContentText.Number(at.Z)}){(w > 0 ? $", waits {ContentText.Number(w)} s" : "")}.");
        return true;
    }

    /// <summary>
    /// With add, an object already selected is taken out again. A negative index without add just
    /// clears the selection.
    /// </summary>
    public void Select(int i, bool add)
    {
        routePoint = -1;
        if (!add) EditorSession.selection.Clear();
        if (i >= 0)
        {
            if (add && EditorSession.selection.Contains(i)) EditorSession.selection.Remove(i);
            else EditorSession.selection.Add(i);
        }
        EditorTextField.Release();
        RefreshPanels();
    }

    /// <summary>
    /// Unlike Select, adding here never deselects: indexes already present are skipped.
    /// </summary>
    public void SelectMany(IEnumerable<int> which, bool add)
    {
        routePoint = -1;
        if (!add) EditorSession.selection.Clear();
        foreach (int i in which) if (!EditorSession.selection.Contains(i)) EditorSession.selection.Add(i);
        EditorTextField.Release();
        RefreshPanels();
    }

    public void MoveSelection(float dx, float dz)
    {
        if (selection.Count == 0 || (dx == 0 && dz == 0)) return;
        Change(() => doc.Move(selection.ToArray(), dx, dz));
    }

    public void RotateSelection(float degrees)
    {
        if (selection.Count == 0) return;
        Change(() => doc.Rotate(selection.ToArray(), degrees));
        SetStatus($"Turned by {ContentText.Number(degrees)}°.");
    }

    public void DuplicateSelection()
    {
        if (selection.Count == 0) return;
        // Copies are offset by a whole tile if any selected piece is Ground, so copied floor keeps
        // to the tile grid; otherwise by 1.
        float step = selection.Any(i => doc.TypeOf(i) == "Ground") ? Tile : 1f;
        List<int> copies = new();
        Change(() => copies = doc.Duplicate(selection.ToArray(), step, 0));
        SelectMany(copies, false);
        SetStatus($"Duplicated {copies.Count} object{(copies.Count == 1 ? "" : "s")}.");
    }

    public void DeleteSelection()
    {
        if (selection.Count == 0) return;
        int n = selection.Count;
        var which = selection.ToArray();
        // Emptied before the edit, since the remaining objects shift down and the old indexes
        // would point at different ones.
        EditorSession.selection.Clear();
        Change(() => doc.Delete(which));
        SetStatus($"Deleted {n} object{(n == 1 ? "" : "s")}.");
    }

    public void Undo()
    {
        // Read before undoing, because afterwards undoLabel names the step before it. Redo reads
        // it afterwards, when the redone step is the latest again.
        string? what = doc.history.undoLabel;
        if (!doc.Undo()) { SetStatus("Nothing to undo."); return; }
        Refresh();
        SetStatus("Undid: " + what + ".");
    }

    public void Redo()
    {
        if (!doc.Redo()) { SetStatus("Nothing to redo."); return; }
        Refresh();
        SetStatus("Redid: " + doc.history.undoLabel + ".");
    }

    /// <summary>Sets one key of the selected object from the inspector; false (with the reason shown) when the text is refused.</summary>
    public bool SetField(int index, FieldRow field, string typed)
    {
        if (!field.Parse(typed, out var value, out var problem)) { SetStatus(problem!); return false; }
        var current = doc[index]?[field.key];
        // An unchanged value is accepted without an edit. A missing key and a cleared field are
        // both null, so they match too.
        if (JsonNode.DeepEquals(current, value)) return true;
        Change(() => doc.Set(index, field.key, value));
        SetStatus($"{doc.TypeOf(index)}.{field.key} = {(value == null ? "(default)" : field.Format(value))}");
        return true;
    }

    public void SetChoice(int index, FieldRow field, string? choice)
    {
        Change(() => doc.Set(index, field.key, choice == null ? null : JsonValue.Create(choice)));
        SetStatus($"{doc.TypeOf(index)}.{field.key} = {choice ?? "(default)"}");
    }

    public void AddRoutePoint(Vector3 world, bool free)
    {
        var p = free ? world : SnapTo(world, Snap);
        // The count is the index one past the last point: with 3 points, k is 3 and the status
        // says point 4.
        int k = doc.Route().Count;
        Change(() => doc.SetRoutePoint(k, Round(p.X), Round(p.Z), 0));
        SetStatus($"Route point {k + 1} at ({ContentText.Number(Round(p.X))}, {ContentText.Number(Round(p.Z))}).");
    }

    // ---- files ----

    /// <summary>Saves through the safe write; a level that fails its checks is saved only when asked again.</summary>
    public void Save(bool evenWithErrors = false)
    {
        int errors = messages.Count(m => m.isError);
        if (errors > 0 && !evenWithErrors)
        {
            // Ask does not hold up this call. Its yes action calls Save(true), which goes through
            // the folder and write checks below.
            Ask($"The level does not pass its checks ({errors} error{(errors == 1 ? "" : "s")}).\nSave it anyway?",
                "Save anyway (Y)", () => Save(true), "Cancel (N)", null);
            return;
        }
        // GetFullPath lets a bare file name resolve to the current directory instead of giving an
        // empty folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null && !Directory.Exists(dir)) { SetStatus($"Not saved: the folder {dir} does not exist."); return; }
        if (!Storage.SafeWrite(path, Encoding.UTF8.GetBytes(doc.text), "level file"))
        {
            SetStatus($"Not saved: {Path.GetFileName(path)} cannot be written (see the log).");
            return;
        }
        savedText = doc.text;
        // Taking the new stamp keeps WatchFile from treating this save as an outside change.
        EditorSession.fileStamp = Stamp(path);
        SetStatus(errors > 0 ? $"Saved {Path.GetFileName(path)} with {errors} error{(errors == 1 ? "" : "s")}: the game refuses it until they are mended."
                             : $"Saved {Path.GetFileName(path)}.");
        RefreshPanels();
    }

    /// <summary>
    /// Returns default for a missing or unreadable file, which WatchFile takes as nothing to
    /// compare.
    /// </summary>
    public static DateTime Stamp(string p)
    {
        try { return File.Exists(p) ? File.GetLastWriteTimeUtc(p) : default; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    float watchWait;

    /// <summary>A file changed on disk while open is offered for reload.</summary>
    void WatchFile()
    {
        watchWait -= Time.unscaledDeltaTime;
        // Looks at the disk about twice a second, and not while a dialog is open, so one question
        // cannot replace another.
        if (watchWait > 0 || dialogOpen) return;
        watchWait = 0.5f;
        var now = Stamp(path);
        if (now == default || now == EditorSession.fileStamp) return;
        // Recorded before asking, so after "Keep mine" the question returns only when the file's
        // time changes again.
        EditorSession.fileStamp = now;
        var text = SafeRead(path);
        if (text == null || text == doc.text) return;
        Ask($"{Path.GetFileName(path)} changed on disk.\nReload it (your unsaved edits are lost)?", "Reload (Y)", () => Reload(text), "Keep mine (N)", null);
    }

    void Reload(string text)
    {
        try
        {
            // Built before anything is replaced: if the text is refused, the current document,
            // selection and savedText stay as they were.
            var fresh = new LevelDocument(text);
            doc = fresh;
            EditorSession.document = fresh;
            savedText = text;
            EditorSession.selection.Clear();
            Refresh();
            SetStatus($"Reloaded {Path.GetFileName(path)}.");
        }
        catch (ContentException e) { SetStatus("Not reloaded: " + e.Message); }
    }
}
