/*
 * Builds the editor's screen panels and keeps their contents in step with the document.
 * BuildPanels creates the lasting parts once; RefreshPanels then destroys and remakes the
 * inspector rows, the message list and the object labels from the document, selection and
 * messages. Edits leave through the callbacks given to buttons and text fields, which call
 * SetField, SetChoice, SetRoutePoint or Change. PlaceLabels runs at the end of Update to pin
 * labels to their objects and scroll the inspector. Ask puts a dialog over it all, and while it is
 * open Update handles nothing but its keys.
 */
using System.Numerics;
using Game.Content;
using Game.Setup;
using Platform;

namespace Game.Editor;

// The panels: the bar with the file and its commands, the palette, the inspector, the messages and the dialog.
public sealed partial class LevelEditor
{
    public static readonly Color PanelColour = new(0.13f, 0.19f, 0.26f, 0.94f);
    public static readonly Color RowColour = new(1f, 1f, 1f, 0.08f);
    public static readonly Color Accent = new(0.2f, 0.62f, 0.95f, 1f);
    public static readonly Color ErrorColour = new(1f, 0.36f, 0.36f, 1f);
    public static readonly Color WarningColour = new(1f, 0.84f, 0.3f, 1f);
    /// <summary>
    /// Sizes in canvas units, not pixels. FreeArea multiplies them by the canvas scale to find the
    /// uncovered part of the window, so a change here also shifts how FrameLevel fits the level.
    /// </summary>
    const float BarHeight = 46, PaletteWidth = 210, InspectorWidth = 340, MessagesHeight = 118, StatusHeight = 28, RowHeight = 30;

    /// <summary>
    /// Null until BuildPanels has run, despite the type: FreeArea tests it and falls back to a
    /// scale of 1.
    /// </summary>
    Canvas canvas = null!;
    Text? statusText;
    Text titleText = null!;
    Transform paletteList = null!, inspectorBody = null!, messageList = null!, labelLayer = null!;
    Text inspectorTitle = null!, helpText = null!;
    /// <summary>
    /// Palette button backgrounds by piece type, kept so RefreshPanels can tint the one that
    /// matches the piece being placed.
    /// </summary>
    readonly Dictionary<string, Image> paletteBacks = new();
    Image? box;
    GameObject? dialog;
    /// <summary>
    /// What the open dialog does on each answer; either may be null, and CloseDialog clears both.
    /// </summary>
    Action? dialogYes, dialogNo;
    GameObject? choiceList;
    /// <summary>
    /// How far the inspector rows are moved up, in canvas units; 0 shows the first row, and a
    /// rebuild returns to it.
    /// </summary>
    float inspectorScroll;
    /// <summary>
    /// The index points into the document, so after an edit that shifts objects the list has to be
    /// rebuilt before PlaceLabels reads it.
    /// </summary>
    readonly List<(Text label, int index)> objectLabels = new();

    /// <summary>
    /// While this is true Update returns early, so shortcuts, camera, pointer and label placement
    /// all stand still.
    /// </summary>
    public bool dialogOpen => dialog != null;

    /// <summary>The messages shown beside objects: which object, what, in which colour, and where on the screen (left middle of the label).</summary>
    public IEnumerable<(int index, string text, Color colour, Vector2 screen)> objectMessages =>
        objectLabels.Where(l => l.label.transform.parent!.gameObject.activeSelf)
            .Select(l => (l.index, l.label.text, l.label.color, l.label.transform.parent!.gameObject.GetComponent<RectTransform>()!.GetScreenRect() is var r ? new Vector2(r.xMin, r.y + r.height / 2) : default));

    void BuildPanels()
    {
        canvas = GameUi.MakeCanvas("Editor panels", 20);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.referenceResolution = new Vector2(1280, 800);
        var top = canvas.transform;
        labelLayer = new GameObject("Object messages", top).transform;
        GameUi.Rect(labelLayer.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        // The bar: file, its state and the commands (each also a key).
        var bar = Band(GameUi.Panel("Bar", top, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, PanelColour, 0), new Vector2(0, 1), Vector2.One, new Vector2(0, -BarHeight), Vector2.Zero);
        titleText = GameUi.Label("Title", bar.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(520, 36), "", 20, Color.white, TextAnchor.MiddleLeft);
        // Buttons are laid from the right edge leftwards, so the list reads in reverse of the
        // screen. "Play (Tab)" has 10 characters: 24 + 92 = 116 wide, and the next button's right
        // edge is at -10 - 116 - 8 = -134.
        float x = -10;
        foreach (var (label, action) in new (string, Action)[]
        {
            ("Play (Tab)", PlayTest), ("Save (Ctrl+S)", () => Save()), ("Redo (Ctrl+Y)", Redo), ("Undo (Ctrl+Z)", Undo), ("View (V)", ToggleView), ("Frame (F)", FrameLevel),
        })
        {
            float w = 24 + label.Length * 9.2f;
            Button(bar.transform, label, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(w, 34), action, label.StartsWith("Play", StringComparison.Ordinal) ? Accent : RowColour);
            x -= w + 8;
        }

        // The palette: one entry per piece type of the registry, its swatch the colour of its model.
        var palette = Band(GameUi.Panel("Palette", top, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, PanelColour, 0), Vector2.Zero, new Vector2(0, 1), new Vector2(0, MessagesHeight + StatusHeight), new Vector2(PaletteWidth, -BarHeight));
        GameUi.Label("Header", palette.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(PaletteWidth - 20, 26), "PIECES", 16, new Color(1, 1, 1, 0.7f));
        paletteList = new GameObject("Entries", palette.transform).transform;
        GameUi.Rect(paletteList.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -40), new Vector2(PaletteWidth - 20, 10));
        float y = 0;
        foreach (var type in PieceFieldRows.Types)
        {
            string t = type;
            // Made with an empty label so that Button adds no centred text; the swatch and the
            // left-aligned name take its place. A height 3 below RowHeight leaves the gap between
            // entries.
            var b = Button(paletteList, "", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, y), new Vector2(PaletteWidth - 20, RowHeight - 3), () => StartPlacing(t), RowColour);
            var swatch = GameUi.Panel("Swatch", b.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(20, 20), PieceIcons.ColourOf(t), 5);
            swatch.gameObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.35f);
            GameUi.Label("Name", b.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(PaletteWidth - 60, 24), t, 17, Color.white, TextAnchor.MiddleLeft);
            paletteBacks[t] = b;
            y -= RowHeight;
        }

        // The inspector.
        var inspector = Band(GameUi.Panel("Inspector", top, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, PanelColour, 0), new Vector2(1, 0), Vector2.One, new Vector2(-InspectorWidth, MessagesHeight + StatusHeight), new Vector2(0, -BarHeight));
        inspectorTitle = GameUi.Label("Header", inspector.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(InspectorWidth - 20, 26), "", 16, new Color(1, 1, 1, 0.8f));
        var mask = new GameObject("Rows", inspector.transform);
        var mr = GameUi.Rect(mask, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Stretches with the inspector, leaving 40 at the top for the header and 70 at the bottom
        // for the help text. The mask clips rows scrolled beyond that.
        mr.anchorMin = new Vector2(0, 0); mr.anchorMax = new Vector2(1, 1);
        mr.offsetMin = new Vector2(0, 70); mr.offsetMax = new Vector2(0, -40);
        mask.AddComponent<RectMask2D>();
        // Holds nothing but what RebuildInspector makes, since that method destroys every child;
        // the header, mask and help text live outside it and last.
        inspectorBody = new GameObject("Body", mask.transform).transform;
        GameUi.Rect(inspectorBody.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, 0), new Vector2(InspectorWidth - 20, 10));
        helpText = GameUi.Label("Help", inspector.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(InspectorWidth - 20, 60), "", 14, new Color(1, 1, 1, 0.75f), TextAnchor.UpperLeft);
        helpText.fontStyle = FontStyle.Normal;

        // Messages and the status line.
        var msgs = Band(GameUi.Panel("Messages", top, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.09f, 0.13f, 0.18f, 0.96f), 0), Vector2.Zero, new Vector2(1, 0), new Vector2(0, StatusHeight), new Vector2(0, MessagesHeight + StatusHeight));
        messageList = msgs.transform;
        var st = Band(GameUi.Panel("Status", top, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.06f, 0.09f, 0.12f, 1f), 0), Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, StatusHeight));
        // Takes over the current status, so a message set before the panels existed is shown.
        statusText = GameUi.Label("Text", st.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(1200, 24), status, 15, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleLeft);
        statusText.fontStyle = FontStyle.Normal;

        // The pivot is the lower left corner because ShowBox positions the box by its smallest x
        // and y. It stays hidden until a box drag.
        box = GameUi.Panel("Box", top, new Vector2(0.5f, 0.5f), new Vector2(0, 0), Vector2.Zero, Vector2.Zero, new Color(1f, 0.82f, 0.2f, 0.16f), 2);
        box.gameObject.AddComponent<Outline>().effectColor = EditorMarkers.SelectionColour;
        box.gameObject.SetActive(false);
    }

    // Panels hang off the screen's edges: the bar along the top, the palette left, the inspector right, the messages along the bottom.
    static Image Band(Image img, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var r = img.GetComponent<RectTransform>()!;
        // OverPanel asks whether the pointer is over the UI; as a raycast target the panel counts,
        // which keeps clicks and the wheel on it from reaching the level.
        img.raycastTarget = true;
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.offsetMin = offsetMin;
        r.offsetMax = offsetMax;
        return img;
    }

    /// <summary>
    /// Returns the background image so a caller can recolour it or hang more on it, as the palette
    /// does. An empty label creates no text object.
    /// </summary>
    Image Button(Transform parent, string label, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Action action, Color colour)
    {
        var img = GameUi.Panel("Button " + label, parent, anchor, pivot, pos, size, colour, 7);
        img.raycastTarget = true;
        img.gameObject.AddComponent<EditorButton>().clicked = action;
        if (label.Length > 0) GameUi.Label("Label", img.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(8, 4), label, 15, Color.white);
        return img;
    }

    void RefreshPanels()
    {
        // Set before the early return, so the floor marks are redrawn even when the panels have
        // not been built.
        marksDirty = true;
        if (titleText == null) return;
        titleText.text = $"{doc.Name()}  ·  {Path.GetFileName(path)}{(dirty ? "  (unsaved)" : "")}";
        foreach (var (t, back) in paletteBacks) back.color = t == placing ? Accent : RowColour;
        RebuildInspector();
        RebuildMessages();
        RebuildObjectLabels();
    }

    // ---- the inspector ----

    void RebuildInspector()
    {
        // Focus and the choice list are dropped first because both can belong to rows about to be
        // destroyed; choiceList would otherwise keep pointing at a dead object.
        EditorTextField.Release();
        CloseChoices();
        // Counts down because DestroyImmediate shortens the child list at once, and counting up
        // would skip every second child.
        for (int i = inspectorBody.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(inspectorBody.GetChild(i).gameObject);
        helpText.text = "";
        // The top of the next row, going negative downwards; each row and note lowers it. Its
        // negated end value becomes the body's height: five rows of 30 end at -150 and give 150.
        float y = 0;
        // The first match wins: one selected object, then a selected route point, then several
        // objects, then the level itself. The route point is also checked against the route's
        // length, since an edit may have shortened it.
        if (selection.Count == 1)
        {
            int index = selection[0];
            string type = doc.TypeOf(index);
            inspectorTitle.text = $"{type.ToUpperInvariant()}  #{index}";
            var o = doc[index];
            foreach (var field in PieceFieldRows.FieldsOf(type))
            {
                Row(index, field, o?[field.key], y);
                y -= RowHeight;
            }
        }
        else if (routePoint >= 0 && routePoint < doc.Route().Count)
        {
            // The callbacks keep this copy. The field routePoint can change before a text field
            // commits, and the edit would then land on another point.
            int k = routePoint;
            var (at, wait) = doc.Route()[k];
            inspectorTitle.text = $"ROUTE POINT {k + 1} OF {doc.Route().Count}";
            // Made by hand for a route point; TextRow uses it for the label, placeholder and help.
            // The range in the wait row below is therefore display text here, and accepting a
            // value is up to SetRoutePoint.
            var place = new FieldRow { key = "point", kind = FieldKind.Numbers, items = 2, description = "Where the bot walks to next: x, z on the floor." };
            // Each of the two rows passes null for the part it does not edit.
            TextRow("point", $"{ContentText.Number(at.X)}, {ContentText.Number(at.Z)}", y, s => SetRoutePoint(k, s, null), place);
            y -= RowHeight;
            var waits = new FieldRow { key = "wait", kind = FieldKind.Number, min = 0, max = 30, description = "Seconds the bot stands here before it walks on (past a cone, say)." };
            // A wait of zero is passed as empty text, so the row carries no value rather than a 0.
            TextRow("wait", wait > 0 ? ContentText.Number(wait) : "", y, s => SetRoutePoint(k, null, s), waits);
            y -= RowHeight;
            Note("Drag the point's handle to move it; Delete removes it.", ref y);
        }
        else if (selection.Count > 1)
        {
            inspectorTitle.text = $"{selection.Count} SELECTED";
            Note("Drag to move them, R to turn, Ctrl+D to duplicate, Delete to remove.", ref y);
        }
        else
        {
            inspectorTitle.text = "LEVEL";
            var nameField = new FieldRow { key = "name", kind = FieldKind.Text, description = "The level's name, shown nowhere but in the tools." };
            // An unchanged name, compared after trimming, returns before Change, so leaving the
            // field untouched makes no edit.
            TextRow("name", doc.Name(), y, s => { if (s.Trim() == doc.Name()) return true; Change(() => doc.SetName(s.Trim())); return true; }, nameField);
            y -= RowHeight;
            Note($"{doc.count} objects, {doc.Route().Count} route points.", ref y);
            Note("Pick a piece on the left, then click in the level.\nClick an object to select it; drag on the floor to box-select.\nP adds a route point under the pointer; drag the handles.\nRight or middle drag, or WASD, pans; the wheel zooms.", ref y);
        }
        // PlaceLabels reads this height back to work out how far the rows may scroll.
        inspectorBody.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(InspectorWidth - 20, -y);
        // Reset together with the position below; if one kept its old value, the next turn of the
        // wheel would make the rows jump.
        inspectorScroll = 0;
        inspectorBody.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(10, 0);
    }

    void Note(string text, ref float y)
    {
        // Counts written line breaks, not wrapped ones, so long notes need their own breaks. The
        // four-line hint gets a label 96 high and moves y down by 102.
        int lines = text.Split('\n').Length;
        var t = GameUi.Label("Note", inspectorBody, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, y - 4), new Vector2(InspectorWidth - 24, 22 * lines + 8), text, 15, new Color(1, 1, 1, 0.8f), TextAnchor.UpperLeft);
        t.fontStyle = FontStyle.Normal;
        y -= 22 * lines + 14;
    }

    void Row(int index, FieldRow field, System.Text.Json.Nodes.JsonNode? value, float y)
    {
        // Choices and switches become buttons, since their values come from a fixed set; other
        // kinds are typed and go to SetField as text.
        if (field.kind == FieldKind.Choice || field.kind == FieldKind.Switch)
        {
            RowLabel(field.key, y, field);
            string shown = field.Format(value);
            // A switch has three states on screen: a value that formats as neither true nor false
            // reads as "(default)".
            if (field.kind == FieldKind.Switch) shown = shown == "true" ? "On" : shown == "false" ? "Off" : "(default)";
            else if (shown.Length == 0) shown = "(default)";
            var b = Button(inspectorBody, shown, new Vector2(0, 1), new Vector2(0, 1), new Vector2(130, y), new Vector2(InspectorWidth - 150, RowHeight - 4), () =>
            {
                helpText.text = Help(field);
                // A switch flips at once from the value its row was built with; a choice first
                // opens its list below the row.
                if (field.kind == FieldKind.Switch) SetChoiceBool(index, field, value);
                else OpenChoices(index, field, y);
            }, new Color(1, 1, 1, 0.16f));
            return;
        }
        TextRow(field.key, field.Format(value), y, s => SetField(index, field, s), field);
    }

    void SetChoiceBool(int index, FieldRow field, System.Text.Json.Nodes.JsonNode? value)
    {
        string now = field.Format(value);
        // Anything but true becomes true, so a switch showing "(default)" goes to On first and
        // then alternates between true and false.
        SetField(index, field, now == "true" ? "false" : "true");
    }

    void RowLabel(string key, float y, FieldRow field)
    {
        var t = GameUi.Label("Key " + key, inspectorBody, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, y), new Vector2(128, RowHeight - 4), key, 15, field.required ? Color.white : new Color(1, 1, 1, 0.82f), TextAnchor.MiddleLeft);
        t.fontStyle = FontStyle.Normal;
    }

    /// <summary>
    /// Builds a label and an editable field. Commit receives the typed text, and its result is
    /// handed back to the text field. The FieldRow supplies the label's shade, the placeholder and
    /// the help, while the value shown comes from the caller.
    /// </summary>
    void TextRow(string key, string value, float y, Func<string, bool> commit, FieldRow field)
    {
        RowLabel(key, y, field);
        var back = GameUi.Panel("Field " + key, inspectorBody, new Vector2(0, 1), new Vector2(0, 1), new Vector2(130, y), new Vector2(InspectorWidth - 150, RowHeight - 4), new Color(1, 1, 1, 0.9f), 5);
        back.raycastTarget = true;
        var label = GameUi.Label("Text", back.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(InspectorWidth - 166, RowHeight - 6), value, 15, GameUi.Ink, TextAnchor.MiddleLeft);
        label.fontStyle = FontStyle.Normal;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var tf = back.gameObject.AddComponent<EditorTextField>();
        tf.back = back;
        tf.label = label;
        tf.value = value;
        tf.placeholder = field.required ? "needed" : "default";
        tf.ShowValue();
        // Help is written before the commit because a commit that leads to RebuildInspector
        // destroys this row and blanks the help again.
        tf.committed = s => { helpText.text = Help(field); return commit(s); };
        back.gameObject.AddComponent<EditorButton>().clicked = () => helpText.text = Help(field);
    }

    static string Help(FieldRow f)
    {
        // Limits are shown for a number just when its minimum is finite. The route's wait row, 0
        // to 30 and not required, reads "wait (0..30): Seconds the bot stands here…".
        string limits = f.kind switch
        {
            FieldKind.Number or FieldKind.Integer when double.IsFinite(f.min) => $" ({ContentText.Number(f.min)}..{ContentText.Number(f.max)})",
            FieldKind.Numbers when f.items > 0 => $" ({f.items} numbers)",
            FieldKind.Points => " (x, z; x, z; …)",
            _ => "",
        };
        return $"{f.key}{limits}{(f.required ? ", needed" : "")}: {f.description ?? KindText(f.kind)}";
    }

    /// <summary>
    /// Used when a field has no description of its own.
    /// </summary>
    static string KindText(FieldKind k) => k switch
    {
        FieldKind.Switch => "on or off.",
        FieldKind.Choice => "one of a list.",
        FieldKind.Colour => "a colour, #rrggbb.",
        FieldKind.Text => "a line of text.",
        _ => "a number.",
    };

    void OpenChoices(int index, FieldRow field, float y)
    {
        // Keeps one list open at a time, because choiceList can remember just one.
        CloseChoices();
        // One more than the choices, for the "(default)" entry put in front. Three choices make
        // four entries and a panel 4 * 26 + 8 = 112 high.
        int n = field.choices.Count + 1;
        // A child of inspectorBody, so it scrolls with the rows and goes when they are rebuilt. It
        // opens at y - 28, just under the button, which is 26 high.
        var panel = GameUi.Panel("Choices " + field.key, inspectorBody, new Vector2(0, 1), new Vector2(0, 1), new Vector2(130, y - RowHeight + 2), new Vector2(InspectorWidth - 150, n * 26 + 8), new Color(0.2f, 0.27f, 0.36f, 1f), 6);
        panel.raycastTarget = true;
        choiceList = panel.gameObject;
        float cy = -4;
        foreach (var c in field.choices.Prepend("(default)"))
        {
            string choice = c;
            Button(panel.transform, c, new Vector2(0, 1), new Vector2(0, 1), new Vector2(4, cy), new Vector2(InspectorWidth - 158, 24), () =>
            {
                // Closed before the edit, so choiceList is already null if SetChoice leads to a
                // rebuild. "(default)" is passed on as null, not as text.
                CloseChoices();
                SetChoice(index, field, choice == "(default)" ? null : choice);
            }, new Color(1, 1, 1, 0.1f));
            cy -= 26;
        }
    }

    void CloseChoices()
    {
        if (choiceList != null) GameObject.DestroyImmediate(choiceList);
        // Must end up null, because Escape tests it to decide between closing the list and
        // clearing the selection.
        choiceList = null;
    }

    // ---- messages ----

    void RebuildMessages()
    {
        for (int i = messageList.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(messageList.GetChild(i).gameObject);
        // A message is either an error or a warning, so warnings are whatever remains.
        int errors = messages.Count(m => m.isError), warnings = messages.Count - errors;
        string head = errors + warnings == 0 ? "No problems: the level passes its checks." : $"{errors} error{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")}";
        if (viewProblem != null && errors == 0) head += "  ·  the view shows the last level that could be built";
        GameUi.Label("Head", messageList, new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -6), new Vector2(1200, 22), head, 15, errors > 0 ? ErrorColour : warnings > 0 ? WarningColour : new Color(0.55f, 0.9f, 0.6f, 1f), TextAnchor.MiddleLeft);
        float y = -28;
        // OrderBy is stable: errors come first, and within each group the messages keep their
        // order. Four rows of 21 starting at 28 end at 112, inside the panel's height of 118.
        foreach (var m in messages.OrderBy(m => m.isError ? 0 : 1).Take(4))
        {
            // A negative index marks a message that belongs to no object, which gets no prefix.
            string who = m.objectIndex >= 0 ? $"#{m.objectIndex} {doc.TypeOf(m.objectIndex)}: " : "";
            var t = GameUi.Label("Message", messageList, new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, y), new Vector2(1250, 20), "• " + who + m.text, 14, m.isError ? ErrorColour : WarningColour, TextAnchor.MiddleLeft);
            t.fontStyle = FontStyle.Normal;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            y -= 21;
        }
        if (messages.Count > 4) GameUi.Label("More", messageList, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 4), new Vector2(300, 20), $"and {messages.Count - 4} more", 14, new Color(1, 1, 1, 0.6f), TextAnchor.MiddleRight);
    }

    /// <summary>Each object's first message beside it in the level: red for errors, yellow for warnings.</summary>
    void RebuildObjectLabels()
    {
        // The list holds the text, but its parent is the background panel; destroying that removes
        // both.
        foreach (var (label, _) in objectLabels) GameObject.DestroyImmediate(label.transform.parent!.gameObject);
        objectLabels.Clear();
        // Messages without an object, or with an index past the document's end, are left out,
        // since PlaceLabels looks up a position for each label.
        foreach (var group in messages.Where(m => m.objectIndex >= 0 && m.objectIndex < doc.count).GroupBy(m => m.objectIndex))
        {
            // The first error if the object has one, otherwise its first warning. A warning
            // followed by an error shows the error, with "(+1 more)".
            var first = group.OrderBy(m => m.isError ? 0 : 1).First();
            int more = group.Count() - 1;
            // Text over 150 characters is cut to 147 plus the ellipsis; the count of further
            // messages is added after the cut so it is not lost.
            string text = first.text.Length > 150 ? first.text[..147] + "…" : first.text;
            if (more > 0) text += $"  (+{more} more)";
            // Up to 48 characters a line, at most four lines, beside the object.
            int lines = Math.Min(4, (text.Length + 47) / 48);
            // Forty characters give 18 + 276 = 294, and from 47 on the width stays at 340. The
            // height follows the line count: 100 characters make (100 + 47) / 48 = 3 lines and 8 +
            // 51 = 59.
            float width = Math.Min(340, 18 + text.Length * 6.9f);
            // The pivot is the middle of the left edge, so the screen point PlaceLabels sets is
            // where the label begins and it extends to the right.
            var back = GameUi.Panel("Message " + group.Key, labelLayer, new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, 8 + lines * 17), new Color(0.08f, 0.1f, 0.14f, 0.86f), 6);
            var t = GameUi.Label("Text", back.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, back.GetComponent<RectTransform>()!.sizeDelta - new Vector2(12, 4), text, 13, first.isError ? ErrorColour : WarningColour, TextAnchor.MiddleLeft);
            t.fontStyle = FontStyle.Normal;
            objectLabels.Add((t, group.Key));
        }
    }

    /// <summary>
    /// Runs each frame after UpdateCamera, so labels are projected with the camera that frame uses.
    /// </summary>
    void PlaceLabels()
    {
        foreach (var (label, index) in objectLabels)
        {
            var back = label.transform.parent!;
            // Anchored 0.8 to the right of the object's position, in world units, so the label
            // does not start on top of it.
            var s = cam.WorldToScreenPoint(doc.PositionOf(index) + new Vector3(0.8f, 0, 0));
            // A point behind the camera has no usable screen place, and one under a panel would
            // cover that panel's controls. objectMessages lists just the labels left active here.
            bool shown = s.Z > 0 && !OverPanel(new Vector2(s.X, s.Y));
            back.gameObject.SetActive(shown);
            if (shown) back.gameObject.GetComponent<RectTransform>()!.SetScreenPosition(new Vector2(s.X, s.Y));
        }
        // The wheel over the inspector scrolls its rows.
        if (EditingInput.wheel != 0 && inspectorBody.parent!.gameObject.GetComponent<RectTransform>()!.ContainsScreenPoint(Input.pointerPosition))
        {
            var r = inspectorBody.gameObject.GetComponent<RectTransform>()!;
            // Scrolling starts once the rows are taller than 400: twenty rows of 30 make 600 and a
            // range of 0 to 200, while a shorter body stays at 0.
            float most = Math.Max(0, r.sizeDelta.Y - 400);
            // A positive wheel value moves back towards the first row, 40 units a step. CameraKeys
            // ignores the wheel over panels, so the level does not zoom as well.
            inspectorScroll = Math.Clamp(inspectorScroll - EditingInput.wheel * 40f, 0, most);
            r.anchoredPosition = new Vector2(10, inspectorScroll);
        }
    }

    // ---- box selection ----

    void ShowBox(Vector2 a, Vector2 b)
    {
        if (box == null) return;
        box.gameObject.SetActive(true);
        var r = box.GetComponent<RectTransform>()!;
        float f = canvas.scaleFactor;
        // Taking the smaller x and y lets the box be dragged in any direction.
        var min = Vector2.Min(a, b);
        // The corners are in screen pixels but sizeDelta is in canvas units: at a scale of 1.5,
        // 300 pixels become 200 units. The position below is given in screen pixels and needs no
        // division.
        r.sizeDelta = (Vector2.Max(a, b) - min) / f;
        r.SetScreenPosition(min);
    }

    void HideBox() => box?.gameObject.SetActive(false);

    // ---- the dialog ----

    void Ask(string question, string yes, Action? onYes, string no, Action? onNo)
    {
        // Has to come before the actions are stored, because it clears them. A dialog already open
        // is dropped without running either of its actions.
        CloseDialog();
        dialogYes = onYes;
        dialogNo = onNo;
        // Takes the focus from any text field, since Y, N, Enter and Escape now answer the dialog.
        EditorTextField.Release();
        var shade = GameUi.Panel("Dialog", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f), 0);
        var sr = shade.GetComponent<RectTransform>()!;
        sr.anchorMin = Vector2.Zero; sr.anchorMax = Vector2.One; sr.offsetMin = sr.offsetMax = Vector2.Zero;
        // The shade covers the whole canvas and takes the clicks that would otherwise reach the
        // panels beneath.
        shade.raycastTarget = true;
        // From here dialogOpen is true, and Update hands its frames to DialogKeys.
        dialog = shade.gameObject;
        var p = GameUi.Panel("Box", shade.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 200), PanelColour, 14);
        p.gameObject.AddComponent<Outline>().effectColor = Accent;
        GameUi.Label("Question", p.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(520, 90), question, 18, Color.white);
        // Both buttons go through Answer, as the keys do, so closing and status work the same
        // either way.
        Button(p.transform, yes, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-8, 22), new Vector2(200, 40), () => Answer(true), Accent);
        Button(p.transform, no, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(8, 22), new Vector2(200, 40), () => Answer(false), RowColour);
    }

    void DialogKeys()
    {
        // Yes is tested first and wins if keys for both answers go down in the same frame.
        if (Input.GetKeyDown(Key.Y) || Input.GetKeyDown(Key.Enter)) Answer(true);
        else if (Input.GetKeyDown(Key.N) || Input.GetKeyDown(Key.Escape)) Answer(false);
    }

    void Answer(bool yes)
    {
        // Fetched before CloseDialog sets both actions to null. The dialog is closed before the
        // action runs, so an action that calls Ask again leaves its new dialog open.
        var act = yes ? dialogYes : dialogNo;
        CloseDialog();
        act?.Invoke();
        // Comes after the action, so "Cancelled." replaces a status the no action may have set.
        if (!yes) SetStatus("Cancelled.");
    }

    void CloseDialog()
    {
        if (dialog != null) GameObject.DestroyImmediate(dialog);
        dialog = null;
        // Runs neither action; clearing them also lets go of whatever they captured. With no
        // dialog open the call does no harm, which Ask relies on.
        dialogYes = dialogNo = null;
    }
}
