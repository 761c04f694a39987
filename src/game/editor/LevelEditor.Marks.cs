/*
 * Redraws the editor's floor overlay from the current document, selection and drag. Update calls
 * DrawMarks after the pointer and camera have been handled, whenever marksDirty is set or a drag
 * is under way. Everything is added between marks.Begin and marks.End: threats, then selection
 * boxes, then handles and the paths through them. The document is only read here, so a drag in
 * progress is shown from handleAt and the moved scene objects.
 */
using System.Numerics;
using Platform;

namespace Game.Editor;

// The marks on the floor: the selection, the point lists and the route, the guards' cones and the towers' sweeps.
public sealed partial class LevelEditor
{
    /// <summary>
    /// Starts true so the first frame draws; RefreshPanels and a changed pixel size set it again.
    /// </summary>
    bool marksDirty = true;

    void DrawMarks()
    {
        marksDirty = false;
        marks.Begin();
        DrawThreats();
        foreach (int i in selection)
        {
            // Selection indices come from the document, and the built view can hold fewer objects
            // than it.
            if (i >= view.objects.Count) continue;
            // Measured from the renderers because ShowMove sets the group's position to the drag's
            // offset, not to the object's place; the box so follows a move.
            var b = GroupBounds(view.objects[i], doc.PositionOf(i));
            marks.Box(b.min - new Vector3(0.15f, 0, 0.15f), b.max + new Vector3(0.15f, 0, 0.15f), EditorMarkers.SelectionColour);
        }
        var route = new List<Vector3>();
        var lists = new Dictionary<string, List<Vector3>>();
        foreach (var h in Handles())
        {
            // The document keeps the old point until release, so the dragged handle and its path
            // use handleAt instead.
            var at = drag == DragKind.Handle && h.obj == handleObject && h.key == handleKey && h.point == handlePoint ? handleAt : h.at;
            var colour = h.key == null ? (h.point == routePoint ? EditorMarkers.SelectionColour : EditorMarkers.RouteColour) : EditorMarkers.PointsColour;
            marks.Handle(at, colour);
            // The key alone separates the lists, because Handles yields object points for a single
            // selected object.
            if (h.key == null) route.Add(at);
            else (lists.TryGetValue(h.key, out var l) ? l : lists[h.key] = new List<Vector3>()).Add(at);
        }
        marks.Path(route, EditorMarkers.RouteColour, false);
        // Without a written route the bot walks the planner's way: shown, fainter, so the designer sees it.
        if (route.Count == 0 && plannedRoute is { Count: > 1 } planned)
            marks.Path(planned.Select(p => new Vector3(p[0], 0, p[1])).ToList(), EditorMarkers.PlannedColour, false);
        foreach (var (key, l) in lists) marks.Path(l, EditorMarkers.PointsColour, key == "points" && l.Count > 2);
        marks.End();
    }

    /// <summary>Where the guards see and the towers sweep, so a designer places the start and the way past them.</summary>
    void DrawThreats()
    {
        for (int i = 0; i < doc.count; i++)
        {
            var o = doc[i];
            if (o == null) continue;
            var at = doc.PositionOf(i);
            switch (doc.TypeOf(i))
            {
                case "Guard":
                    {
                        // A missing or unknown gun name falls back to Gun1, so a cone is still
                        // drawn.
                        var gun = Enum.TryParse<GlobalSettings.Guns>(o["gun"]?.ToString(), out var g) ? g : GlobalSettings.Guns.Gun1;
                        var stats = GunTable.Of(gun);
                        float facing = doc.YawOf(i);
                        // A patrol sets off facing its first point.
                        if (o["wander"]?.ToString() == "true" && o["points"] is System.Text.Json.Nodes.JsonArray { Count: > 0 } pts && pts[0] is System.Text.Json.Nodes.JsonArray { Count: 2 } p0)
                        {
                            var d = new Vector3(LevelDocument.Num(p0[0]) - at.X, 0, LevelDocument.Num(p0[1]) - at.Z);
                            // The angle runs from +Z towards +X: a first point 3 to the right
                            // gives Atan2(3, 0), 90 degrees. Within 0.01 of the guard the
                            // direction means nothing, and the yaw stays.
                            if (d.LengthSquared() > 1e-4f) facing = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                        }
                        marks.Cone(new Vector3(at.X, 0, at.Z), facing, stats.angle, stats.radius, EditorMarkers.ThreatColour);
                        break;
                    }
                case "Tower":
                    if (o["line"] is System.Text.Json.Nodes.JsonArray { Count: 2 } line && line[0] is System.Text.Json.Nodes.JsonArray { Count: 2 } a && line[1] is System.Text.Json.Nodes.JsonArray { Count: 2 } b)
                    {
                        float spot = o["spot"] is System.Text.Json.Nodes.JsonValue ? LevelDocument.Num(o["spot"]) : 1.3f;
                        var pa = new Vector3(LevelDocument.Num(a[0]), 0, LevelDocument.Num(a[1]));
                        var pb = new Vector3(LevelDocument.Num(b[0]), 0, LevelDocument.Num(b[1]));
                        marks.Circle(pa, spot, EditorMarkers.ThreatColour);
                        marks.Circle(pb, spot, EditorMarkers.ThreatColour);
                        marks.Path(new[] { pa, pb }, EditorMarkers.ThreatColour, false);
                    }
                    break;
            }
        }
    }

    static Bounds GroupBounds(GameObject group, Vector3 fallback)
    {
        bool any = false;
        Bounds b = new(fallback, Vector3.One);
        foreach (var r in group.GetComponentsInChildren<MeshRenderer>())
        {
            // The first renderer replaces the fallback box instead of growing it; the fallback
            // survives only when the group has no renderer.
            if (!any) { b = r.bounds; any = true; }
            else b.Encapsulate(r.bounds);
        }
        return b;
    }
}
