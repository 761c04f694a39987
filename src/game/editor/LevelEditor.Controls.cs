using System.Numerics;
using Platform;

namespace Game.Editor;

// Keys, the pointer in the level and the camera.
public sealed partial class LevelEditor
{
    enum DragKind { None, Move, Box, Pan, Handle }

    DragKind drag;
    Vector2 pressScreen, lastScreen;
    Vector3 pressWorld;
    bool pressMoved;
    int pressObject = -1;
    bool pressWasSelected;
    // The handle being dragged: a point list of an object (key, point), or the route (key null).
    int handleObject = -1;
    string? handleKey;
    int handlePoint = -1;
    Vector3 handleAt;

    // A quick Ctrl+S can reach a frame as the S press together with the Ctrl release: the
    // modifier counts in the frame it was let go, too.
    static bool Ctrl => Held(Key.LeftControl) || Held(Key.RightControl);
    static bool Shift => Held(Key.LeftShift) || Held(Key.RightShift);
    static bool Held(Key k) => Input.GetKey(k) || Input.GetKeyUp(k);

    protected override void Update()
    {
        if (dialogOpen) { DialogKeys(); return; }
        WatchFile();
        bool typing = EditorTextField.focused != null;
        if (!typing) Keys();
        if (isDestroyed) return;
        CameraKeys(typing);
        Pointer();
        UpdateCamera();
        if (marksDirty || drag != DragKind.None) DrawMarks();
        PlaceLabels();
    }

    void Keys()
    {
        if (Ctrl)
        {
            if (Input.GetKeyDown(Key.Z)) { if (Shift) Redo(); else Undo(); }
            else if (Input.GetKeyDown(Key.Y)) Redo();
            else if (Input.GetKeyDown(Key.S)) Save();
            else if (Input.GetKeyDown(Key.D)) DuplicateSelection();
            return;
        }
        if ((Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) && routePoint >= 0) RemoveRoutePoint();
        else if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) DeleteSelection();
        else if (Input.GetKeyDown(Key.R)) RotateSelection(Shift ? 15f : 90f);
        else if (Input.GetKeyDown(Key.V)) ToggleView();
        else if (Input.GetKeyDown(Key.F)) FrameLevel();
        else if (Input.GetKeyDown(Key.P) && PointerInView(out var w)) AddRoutePoint(w, Shift);
        else if (Input.GetKeyDown(Key.Tab)) PlayTest();
        else if (Input.GetKeyDown(Key.Escape))
        {
            if (placing != null) StartPlacing(null);
            else if (choiceList != null) CloseChoices();
            else Select(-1, false);
        }
    }

    // ---- the camera: top-down (a plan, to scale) or angled as the player's camera looks ----

    public void ToggleView()
    {
        EditorSession.angled = !EditorSession.angled;
        SetStatus(EditorSession.angled ? "Angled view (V: top-down)." : "Top-down view (V: angled).");
    }

    /// <summary>Fits the whole level into the part of the window the panels leave free.</summary>
    public void FrameLevel()
    {
        Vector3 min = new(-Tile / 2, 0, -Tile / 2), max = new(Tile / 2, 0, Tile / 2);
        for (int i = 0; i < doc.count; i++)
        {
            var p = doc.PositionOf(i);
            min = Vector3.Min(min, p - new Vector3(Tile / 2, 0, Tile / 2));
            max = Vector3.Max(max, p + new Vector3(Tile / 2, 0, Tile / 2));
        }
        var free = FreeArea();
        // Metres shown across the free area's height, with a margin; never closer than a few tiles.
        float across = MathF.Max((max.Z - min.Z) * 1.15f, (max.X - min.X) * 1.15f * free.height / MathF.Max(1, free.width));
        across = MathF.Max(across, 7 * Tile);
        EditorSession.distance = Math.Clamp(across * Screen.height / MathF.Max(1, free.height), 4f, 150f);
        var centre = new Vector3((min.X + max.X) / 2, 0, (min.Z + max.Z) / 2);
        // The level's centre goes to the middle of the free area, not of the window.
        float ppm = PixelsPerMetre;
        var offset = new Vector2(free.center.X - Screen.width / 2f, free.center.Y - Screen.height / 2f) / ppm;
        EditorSession.focus = centre - new Vector3(offset.X, 0, offset.Y);
        if (!EditorSession.angled)
        {
            var c = free.center;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"editor: top-down view, 1 m = {ppm:0.###} px, ({centre.X:0.###}, {centre.Z:0.###}) at screen ({c.X:0.#}, {Screen.height - c.Y:0.#}) from the top left"));
        }
    }

    /// <summary>Screen pixels per metre of the top-down view.</summary>
    public float PixelsPerMetre => Screen.height / EditorSession.distance;

    /// <summary>The window's part between the panels, in screen pixels (origin bottom left).</summary>
    Rect FreeArea()
    {
        float f = canvas != null ? canvas.scaleFactor : 1f;
        float left = PaletteWidth * f, right = Screen.width - InspectorWidth * f;
        float bottom = (MessagesHeight + StatusHeight) * f, top = Screen.height - BarHeight * f;
        return new Rect(left, bottom, MathF.Max(1, right - left), MathF.Max(1, top - bottom));
    }

    void CameraKeys(bool typing)
    {
        float pan = EditorSession.distance * 0.8f * Time.unscaledDeltaTime;
        if (!typing && !Ctrl)
        {
            Vector3 d = Vector3.Zero;
            if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) d.Z += 1;
            if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) d.Z -= 1;
            if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) d.X += 1;
            if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) d.X -= 1;
            EditorSession.focus += d * pan;
        }
        if (EditingInput.wheel != 0 && !OverPanel(Input.pointerPosition))
            EditorSession.distance = Math.Clamp(EditorSession.distance * MathF.Pow(0.88f, EditingInput.wheel), 4f, 150f);
        // A right or middle drag pans the level under the pointer.
        if ((EditingInput.secondaryDown || EditingInput.middleDown) && !OverPanel(Input.pointerPosition))
        {
            drag = DragKind.Pan;
            lastScreen = Input.pointerPosition;
        }
        if (drag == DragKind.Pan)
        {
            if (!EditingInput.secondaryHeld && !EditingInput.middleHeld) { drag = DragKind.None; return; }
            var now = Input.pointerPosition;
            if (Ground(lastScreen, out var a) && Ground(now, out var b)) EditorSession.focus += a - b;
            lastScreen = now;
        }
    }

    void UpdateCamera()
    {
        var f = EditorSession.focus;
        float d = EditorSession.distance;
        if (EditorSession.angled)
        {
            cam.orthographic = false;
            cam.fieldOfView = 50f;
            var rot = MathX.Euler(55f, 0f, 0f);
            cam.transform.rotation = rot;
            cam.transform.position = f - Vector3.Transform(MathX.Forward, rot) * d;
        }
        else
        {
            cam.orthographic = true;
            cam.orthographicSize = d / 2f;
            cam.transform.rotation = MathX.Euler(90f, 0f, 0f);
            cam.transform.position = new Vector3(f.X, 60f, f.Z);
        }
        cam.farClipPlane = 400f;
        // At the focus, a pixel covers the view's height over the screen's (the angled view about the same).
        float visible = EditorSession.angled ? 2f * d * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) : d;
        if (marks.SetPixelSizeChanged(visible / MathF.Max(1, Screen.height))) marksDirty = true;
    }

    /// <summary>Where a screen point meets the floor plane.</summary>
    public bool Ground(Vector2 screen, out Vector3 world)
    {
        var ray = cam.ScreenPointToRay(screen);
        world = default;
        if (MathF.Abs(ray.direction.Y) < 1e-4f) return false;
        float t = -ray.origin.Y / ray.direction.Y;
        if (t < 0) return false;
        world = ray.origin + ray.direction * t;
        world.Y = 0;
        return true;
    }

    bool PointerInView(out Vector3 world)
    {
        world = default;
        return !OverPanel(Input.pointerPosition) && Ground(Input.pointerPosition, out world);
    }

    bool OverPanel(Vector2 screen) => EventSystem.IsPointerOverUI(screen);

    // ---- the pointer in the level ----

    void Pointer()
    {
        var at = Input.pointerPosition;
        if (Input.pointerDown)
        {
            if (OverPanel(at)) return;
            if (EditorTextField.focused != null) EditorTextField.focused.Commit();
            CloseChoices();
            if (!Ground(at, out var w)) return;
            pressScreen = lastScreen = at;
            pressWorld = w;
            pressMoved = false;
            if (placing != null) { PlaceAt(w, Shift); drag = DragKind.None; return; }
            // The selected object's own points first, then objects, then the route's points, then floor tiles.
            bool onHandle = HandleAt(at, out handleObject, out handleKey, out handlePoint, out handleAt);
            if (onHandle && handleObject >= 0) { drag = DragKind.Handle; return; }
            pressObject = Pick(at);
            // A route point wins over the object under it when the press is nearer the point (or right on it).
            if (onHandle && (pressObject < 0 || doc.TypeOf(pressObject) == "Ground" || RoutePointNearer(w, pressObject))) { drag = DragKind.Handle; return; }
            // A drag that starts on a floor tile not selected is a box selection; a click selects the tile.
            if (pressObject >= 0 && doc.TypeOf(pressObject) == "Ground" && !selection.Contains(pressObject)) drag = DragKind.Box;
            else if (pressObject >= 0)
            {
                // A click decides on release: Shift+click takes a selected object out, a drag moves them all.
                pressWasSelected = selection.Contains(pressObject);
                if (!pressWasSelected) Select(pressObject, Shift);
                drag = DragKind.Move;
            }
            else drag = DragKind.Box;
            return;
        }
        if (drag is DragKind.None or DragKind.Pan) return;
        if (Input.pointerHeld)
        {
            if (Vector2.Distance(at, pressScreen) > 4f) pressMoved = true;
            lastScreen = at;
            if (drag == DragKind.Move && pressMoved && Ground(at, out var w)) ShowMove(MoveDelta(w));
            else if (drag == DragKind.Box) ShowBox(pressScreen, at);
            else if (drag == DragKind.Handle && Ground(at, out var h)) handleAt = Shift ? h : SnapTo(h, Snap);
            return;
        }
        // Released: the drag becomes one edit.
        var kind = drag;
        drag = DragKind.None;
        HideBox();
        if (kind == DragKind.Move)
        {
            ShowMove(Vector3.Zero);
            if (pressMoved && Ground(at, out var w))
            {
                var d = MoveDelta(w);
                MoveSelection(d.X, d.Z);
            }
            else if (pressObject >= 0 && pressWasSelected) Select(pressObject, Shift);
        }
        else if (kind == DragKind.Box)
        {
            if (!pressMoved)
            {
                if (pressObject >= 0) Select(pressObject, Shift);
                else if (!Shift) Select(-1, false);
                return;
            }
            SelectMany(InBox(pressScreen, at), Shift);
            SetStatus($"{selection.Count} selected.");
        }
        else if (kind == DragKind.Handle && pressMoved) SetHandle(handleObject, handleKey, handlePoint, handleAt);
        else if (kind == DragKind.Handle && handleKey == null) SelectRoutePoint(handlePoint);
    }

    bool RoutePointNearer(Vector3 w, int obj)
    {
        float toPoint = Vector2.Distance(new Vector2(w.X, w.Z), new Vector2(handleAt.X, handleAt.Z));
        var p = doc.PositionOf(obj);
        float toObject = Vector2.Distance(new Vector2(w.X, w.Z), new Vector2(p.X, p.Z));
        return toPoint < toObject || toPoint < 0.25f;
    }

    Vector3 MoveDelta(Vector3 now)
    {
        var d = now - pressWorld;
        if (Shift) return new Vector3(d.X, 0, d.Z);
        float step = selection.Any(i => doc.TypeOf(i) == "Ground") ? Tile : Snap;
        return SnapTo(new Vector3(d.X, 0, d.Z), step);
    }

    void ShowMove(Vector3 d)
    {
        foreach (int i in selection)
            if (i < view.objects.Count) view.objects[i].transform.position = d;
    }

    /// <summary>The object under a screen point: the nearest placed object within reach, floor tiles last.</summary>
    public int Pick(Vector2 screen)
    {
        if (!Ground(screen, out var w)) return -1;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < doc.count; i++)
        {
            var p = doc.PositionOf(i);
            float dx = w.X - p.X, dz = w.Z - p.Z;
            float dist = MathF.Sqrt(dx * dx + dz * dz);
            if (doc.TypeOf(i) == "Ground")
            {
                if (MathF.Abs(dx) > Tile / 2 || MathF.Abs(dz) > Tile / 2) continue;
                dist += 100f; // a tile only when nothing stands there
            }
            else if (dist > Reach(i)) continue;
            if (dist < bestD) { bestD = dist; best = i; }
        }
        return best;
    }

    // Long pieces (walls, lasers, water) are picked along their length.
    float Reach(int i)
    {
        var o = doc[i];
        float r = 1.0f;
        if (o?["length"] is System.Text.Json.Nodes.JsonValue) r = MathF.Max(r, LevelDocument.Num(o["length"]) / 2);
        if (o?["size"] is System.Text.Json.Nodes.JsonArray s && s.Count == 2) r = MathF.Max(r, MathF.Max(LevelDocument.Num(s[0]), LevelDocument.Num(s[1])) / 2);
        if (o?["width"] is System.Text.Json.Nodes.JsonValue) r = MathF.Max(r, LevelDocument.Num(o["width"]) / 2 + 0.7f);
        return r;
    }

    List<int> InBox(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var inside = new List<int>();
        for (int i = 0; i < doc.count; i++)
        {
            var s = cam.WorldToScreenPoint(doc.PositionOf(i));
            if (s.Z > 0 && s.X >= min.X && s.X <= max.X && s.Y >= min.Y && s.Y <= max.Y) inside.Add(i);
        }
        return inside;
    }

    // ---- handles of point lists ----

    /// <summary>The point lists of the selected object and the route, each point with its place.</summary>
    IEnumerable<(int obj, string? key, int point, Vector3 at)> Handles()
    {
        var route = doc.Route();
        for (int k = 0; k < route.Count; k++) yield return (-1, null, k, route[k].at);
        if (selection.Count != 1) yield break;
        int i = selection[0];
        var o = doc[i];
        if (o == null) yield break;
        foreach (var f in PieceFieldRows.FieldsOf(doc.TypeOf(i)))
        {
            if (f.kind == FieldKind.Points && o[f.key] is System.Text.Json.Nodes.JsonArray pts)
            {
                for (int k = 0; k < pts.Count; k++)
                    if (pts[k] is System.Text.Json.Nodes.JsonArray { Count: 2 } q)
                        yield return (i, f.key, k, new Vector3(LevelDocument.Num(q[0]), 0, LevelDocument.Num(q[1])));
            }
            else if (f.kind == FieldKind.Numbers && f.items == 2 && f.key != "size" && o[f.key] is System.Text.Json.Nodes.JsonArray { Count: 2 } one)
                yield return (i, f.key, -1, new Vector3(LevelDocument.Num(one[0]), 0, LevelDocument.Num(one[1])));
        }
    }

    bool HandleAt(Vector2 screen, out int obj, out string? key, out int point, out Vector3 at)
    {
        obj = -1; key = null; point = -1; at = default;
        if (!Ground(screen, out var w)) return false;
        float best = EditorMarkers.HandleSize * 1.6f;
        bool found = false;
        foreach (var h in Handles())
        {
            float d = Vector2.Distance(new Vector2(w.X, w.Z), new Vector2(h.at.X, h.at.Z));
            // The selected object's own points come before the route when both are under the pointer.
            if (d < best || (found && d <= best && h.obj >= 0))
            {
                best = d; found = true;
                (obj, key, point, at) = h;
            }
        }
        return found;
    }

    void SetHandle(int obj, string? key, int point, Vector3 at)
    {
        float x = Round(at.X), z = Round(at.Z);
        if (key == null)
        {
            float wait = doc.Route() is var r && point < r.Count ? r[point].wait : 0f;
            Change(() => doc.SetRoutePoint(point, x, z, wait));
            SetStatus($"Route point {point + 1} moved to ({Content.ContentText.Number(x)}, {Content.ContentText.Number(z)}).");
            return;
        }
        var o = doc[obj];
        if (o == null) return;
        System.Text.Json.Nodes.JsonNode value;
        if (point < 0) value = LevelDocument.Point(x, z);
        else
        {
            var list = (System.Text.Json.Nodes.JsonArray)o[key]!.DeepClone();
            list[point] = LevelDocument.Point(x, z);
            value = list;
        }
        Change(() => doc.Set(obj, key, value));
        SetStatus($"{doc.TypeOf(obj)}.{key} moved to ({Content.ContentText.Number(x)}, {Content.ContentText.Number(z)}).");
    }
}
