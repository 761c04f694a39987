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
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Released over the same object that took the press.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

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
/// starts the stick. Allocation-free in steady state.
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
    static Vector2 lastPosition;
    static int overUiFrame = -1;
    static Vector2 overUiPosition;
    static bool overUiResult;

    /// <summary>The object holding the current press, or null.</summary>
    public static GameObject? pressedObject => pressObject;

    /// <summary>Puts the dispatch into the loop's frame start (again after an engine reset).</summary>
    internal static void EnsureHooked()
    {
        var current = Engine.onFrameStart;
        if (current != null)
        {
            foreach (var d in current.GetInvocationList()) if (d.Equals(frameStart)) return;
        }
        else
        {
            // A reset cleared the hook: forget the old world's press.
            pressObject = null;
            overUiFrame = -1;
        }
        Engine.onFrameStart += frameStart;
    }

    static void FrameStart()
    {
        var pos = Input.pointerPosition;
        data.delta = pos - lastPosition;
        lastPosition = pos;
        data.position = pos;

        if (Input.pointerDown)
        {
            var hit = TopmostHit(pos, out bool interactable);
            pressObject = null;
            data.pressPosition = pos;
            data.pressTime = Time.unscaledTime;
            data.pointerCurrentRaycast = hit;
            data.pointerPress = null;
            if (enabled && hit != null && interactable)
            {
                var handler = FindHandler(hit);
                if (handler != null)
                {
                    pressObject = handler;
                    data.pointerPress = handler;
                    Send(handler, 0);
                }
            }
            for (int i = 0; i < joysticks.Count; i++) joysticks[i].PointerPressed(pos, hit);
        }
        else if (Input.pointerHeld)
        {
            for (int i = 0; i < joysticks.Count; i++) joysticks[i].PointerMoved(pos);
        }

        if (Input.pointerUp)
        {
            var press = pressObject;
            pressObject = null;
            if (press != null && !press.destroyed && press.activeInHierarchy)
            {
                data.pointerPress = press;
                var hit = TopmostHit(pos, out bool interactable);
                data.pointerCurrentRaycast = hit;
                Send(press, 1);
                if (enabled && hit != null && interactable && !press.destroyed && press.activeInHierarchy && FindHandler(hit) == press)
                    Send(press, 2);
            }
            data.pointerPress = null;
            for (int i = 0; i < joysticks.Count; i++) joysticks[i].PointerReleased();
        }
    }

    /// <summary>The object or parent that takes pointer events for a hit object, or null.</summary>
    static GameObject? FindHandler(GameObject hit)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.GetAllComponents();
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler) && c.isActiveAndEnabled) return t.gameObject;
            }
        }
        return null;
    }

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
                    default: if (c is IPointerClickHandler k) k.OnPointerClick(data); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Pointer {(kind == 0 ? "down" : kind == 1 ? "up" : "click")} handler {c.GetType().Name} on '{target.name}' failed: {e}");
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
