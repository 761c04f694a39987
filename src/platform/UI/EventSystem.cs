using System.Numerics;

namespace Platform;

/// <summary>Pointer state handed to handlers. One instance is reused; read it inside the call, don't keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer now, screen pixels (origin bottom left, y up).</summary>
    public Vector2 position;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 delta;
    /// <summary>The object that received the press (the handler object), or null.</summary>
    public GameObject? pointerPress;
    /// <summary>The topmost ray target under the pointer when the event was raised.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>Unscaled time of the press.</summary>
    public float pressTime;
    /// <summary>A drag is under way (it began once the pointer moved far enough while held).</summary>
    public bool dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Released over the same object that took the press.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>The pointer came over the object (a mouse hovering; a finger only while pressed).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>Held and moved past <see cref="EventSystem.dragThreshold"/> from where it went down on the object.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>One hit of an interface ray, topmost first.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Graphic graphic;
    public Canvas canvas;
    public Vector2 screenPosition;
    /// <summary>0 for the topmost hit, then 1, 2, ...</summary>
    public int index;
}

/// <summary>
/// Pointer events and rays of the interface.
///
/// Every frame, right after the input edges (before physics and per-frame behaviour):
/// on pointer down the topmost ray target under the pointer is found; the press goes to that
/// object, or the nearest parent, that has a shown, enabled component handling down, up or
/// click (not through a group with <c>interactable</c> off). On pointer up that object gets
/// up, and click when the ray under the release finds the same handler object. Floating
/// joysticks are then told about the press with what the ray hit, so a press on a button never
/// starts the stick. The object under the pointer gets enter and exit as the pointer comes
/// and goes; a press that moves further than <see cref="dragThreshold"/> while held begins a
/// drag on the nearest object with a drag handler, which gets drag on every move and end drag
/// on release. Allocation-free in steady state.
/// </summary>
public static class EventSystem
{
    /// <summary>Switch to stop delivering pointer events (rays still work).</summary>
    public static bool enabled = true;

    static readonly Action frameStart = FrameStart;
    static readonly List<UiElement> rayElements = new(64);
    static readonly List<Component> handlerBuffer = new(4);
    static readonly PointerEventData data = new();
    internal static readonly List<FloatingJoystick> joysticks = new();
    static GameObject? pressObject;
    static GameObject? hoverObject, dragObject;
    static bool dragStarted;

    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public static float dragThreshold = 10f;

    /// <summary>Whether the pointer is over something that takes presses (a button): the desktop shows a hand cursor.</summary>
    public static bool pointerOverClickable { get; private set; }
    static Vector2 lastPosition;
    static int overUiFrame = -1;
    static Vector2 overUiPosition;
    static bool overUiResult;

    /// <summary>The object holding the current press, or null.</summary>
    public static GameObject? pressedObject => pressObject;

    static EventSystem() => Engine.RegisterReset(Reset);

    // A fresh world forgets the old one's press, hover and drag (the reset also unhooks the dispatch).
    static void Reset()
    {
        enabled = true;
        dragThreshold = 10f;
        pressObject = null;
        hoverObject = dragObject = null;
        dragStarted = false;
        pointerOverClickable = false;
        lastPosition = default;
        overUiFrame = -1;
        overUiPosition = default;
        overUiResult = false;
        joysticks.Clear();
    }

    /// <summary>Puts the dispatch into the loop's frame start (again after an engine reset).</summary>
    internal static void EnsureHooked()
    {
        var current = Engine.onFrameStart;
        if (current != null)
            foreach (var d in current.GetInvocationList()) if (d.Equals(frameStart)) return;
        Engine.onFrameStart += frameStart;
    }

    static void FrameStart()
    {
        var pos = Input.pointerPosition;
        data.delta = pos - lastPosition;
        lastPosition = pos;
        data.position = pos;

        // One ray per frame for hover; presses and releases reuse it.
        var hit = TopmostHit(pos, out bool interactable);
        data.pointerCurrentRaycast = hit;
        var clickable = enabled && hit != null && interactable ? FindHandler(hit) : null;
        pointerOverClickable = clickable != null;
        UpdateHover(enabled && hit != null && interactable ? Find(hit, HandlerKind.Hover) : null);

        if (Input.pointerDown)
        {
            pressObject = null;
            dragObject = null;
            dragStarted = false;
            data.dragging = false;
            data.pressPosition = pos;
            data.pressTime = Time.unscaledTime;
            data.pointerPress = null;
            if (clickable != null)
            {
                pressObject = clickable;
                data.pointerPress = clickable;
                Send(clickable, 0);
            }
            if (enabled && hit != null && interactable) dragObject = Find(hit, HandlerKind.Drag);
            for (int i = 0; i < joysticks.Count; i++) joysticks[i].PointerPressed(pos, hit);
        }
        else if (Input.pointerHeld)
        {
            if (dragObject != null && !dragObject.destroyed && dragObject.activeInHierarchy)
            {
                if (!dragStarted && Vector2.Distance(pos, data.pressPosition) >= dragThreshold)
                {
                    dragStarted = true;
                    data.dragging = true;
                    Send(dragObject, 3);
                }
                if (dragStarted && data.delta != Vector2.Zero) Send(dragObject, 4);
            }
            for (int i = 0; i < joysticks.Count; i++) joysticks[i].PointerMoved(pos);
        }

        if (Input.pointerUp)
        {
            var press = pressObject;
            pressObject = null;
            if (press != null && !press.destroyed && press.activeInHierarchy)
            {
                data.pointerPress = press;
                Send(press, 1);
                if (clickable == press && !press.destroyed && press.activeInHierarchy) Send(press, 2);
            }
            data.pointerPress = null;
            if (dragStarted && dragObject != null && !dragObject.destroyed && dragObject.activeInHierarchy) Send(dragObject, 5);
            dragObject = null;
            dragStarted = false;
            data.dragging = false;
            for (int i = 0; i < joysticks.Count; i++) joysticks[i].PointerReleased();
        }
    }

    static void UpdateHover(GameObject? now)
    {
        if (hoverObject != null && (hoverObject.destroyed || !hoverObject.activeInHierarchy)) hoverObject = null;
        if (now == hoverObject) return;
        var old = hoverObject;
        hoverObject = now;
        if (old != null) Send(old, 7);
        if (now != null) Send(now, 6);
    }

    enum HandlerKind { Press, Hover, Drag }

    static bool Handles(Component c, HandlerKind kind) => kind switch
    {
        HandlerKind.Press => c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler,
        HandlerKind.Hover => c is IPointerEnterHandler or IPointerExitHandler,
        _ => c is IBeginDragHandler or IDragHandler or IEndDragHandler,
    };

    static GameObject? Find(GameObject hit, HandlerKind kind)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.GetAllComponents();
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], kind) && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>The object or parent that takes pointer events for a hit object, or null.</summary>
    static GameObject? FindHandler(GameObject hit) => Find(hit, HandlerKind.Press);

    static readonly string[] EventNames = { "down", "up", "click", "begin drag", "drag", "end drag", "enter", "exit" };

    static void Send(GameObject target, int kind)
    {
        handlerBuffer.Clear();
        var comps = target.GetAllComponents();
        for (int i = 0; i < comps.Count; i++) handlerBuffer.Add(comps[i]);
        for (int i = 0; i < handlerBuffer.Count; i++)
        {
            var c = handlerBuffer[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0: if (c is IPointerDownHandler d) d.OnPointerDown(data); break;
                    case 1: if (c is IPointerUpHandler u) u.OnPointerUp(data); break;
                    case 2: if (c is IPointerClickHandler k) k.OnPointerClick(data); break;
                    case 3: if (c is IBeginDragHandler bd) bd.OnBeginDrag(data); break;
                    case 4: if (c is IDragHandler dr) dr.OnDrag(data); break;
                    case 5: if (c is IEndDragHandler ed) ed.OnEndDrag(data); break;
                    case 6: if (c is IPointerEnterHandler en) en.OnPointerEnter(data); break;
                    default: if (c is IPointerExitHandler ex) ex.OnPointerExit(data); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Pointer {EventNames[kind]} handler {c.GetType().Name} on '{target.name}' failed: {e}");
                throw;
            }
        }
        handlerBuffer.Clear();
    }

    static GameObject? TopmostHit(Vector2 screenPos, out bool interactable)
    {
        UiTree.Collect(rayElements, true);
        for (int i = rayElements.Count - 1; i >= 0; i--)
        {
            var e = rayElements[i];
            if (UiTree.Hits(e, screenPos)) { interactable = e.interactable; return e.graphic.gameObject; }
        }
        interactable = false;
        return null;
    }

    /// <summary>Every ray target under a screen point (pixels, y up), topmost first. Clears <paramref name="results"/> first.</summary>
    public static void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        UiTree.Collect(rayElements, true);
        for (int i = rayElements.Count - 1; i >= 0; i--)
        {
            var e = rayElements[i];
            if (!UiTree.Hits(e, screenPosition)) continue;
            results.Add(new RaycastResult
            {
                gameObject = e.graphic.gameObject, graphic = e.graphic, canvas = e.canvas,
                screenPosition = screenPosition, index = results.Count,
            });
        }
    }

    /// <summary>The topmost ray target under a screen point, or null.</summary>
    public static GameObject? Raycast(Vector2 screenPosition) => TopmostHit(screenPosition, out _);

    /// <summary>Whether the pointer is over an interface ray target (cached per frame).</summary>
    public static bool IsPointerOverUI()
    {
        var pos = Input.pointerPosition;
        if (overUiFrame == Time.frameCount && overUiPosition == pos) return overUiResult;
        overUiFrame = Time.frameCount; overUiPosition = pos;
        overUiResult = TopmostHit(pos, out _) != null;
        return overUiResult;
    }

    public static bool IsPointerOverUI(Vector2 screenPosition) => TopmostHit(screenPosition, out _) != null;

    /// <summary>Same as <see cref="IsPointerOverUI()"/>.</summary>
    public static bool IsPointerOverGameObject() => IsPointerOverUI();
}
