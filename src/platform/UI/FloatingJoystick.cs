using System.Numerics;

namespace Platform;

/// <summary>
/// The floating on-screen stick. A press inside the play area that is not on another ray
/// target (a button, a panel) makes the stick appear where the pointer went down; the knob
/// follows the drag within <see cref="radius"/> canvas units; <see cref="Direction"/> is the
/// knob's offset divided by the radius (length at most 1). On release the stick hides and the
/// direction is zero. Keyboard and gamepad steering (<see cref="Input.stick"/>) give the same
/// direction; when both steer, the longer one wins.
///
/// The object's own RectTransform is the play area unless <see cref="playArea"/> is set;
/// <see cref="background"/> (moved to the press point) and its child <see cref="handle"/> are
/// the drawn parts. <see cref="Create"/> builds the whole thing.
/// </summary>
public sealed class FloatingJoystick : Component
{
    /// <summary>Where presses start the stick; null means this object's own rectangle.</summary>
    public RectTransform? playArea;
    /// <summary>The ring, moved to the press point; shown only while pressed (when <see cref="hideOnRelease"/>).</summary>
    public RectTransform? background;
    /// <summary>The knob, a child of <see cref="background"/>.</summary>
    public RectTransform? handle;
    /// <summary>How far the knob travels, canvas units.</summary>
    public float radius = 110f;
    public bool hideOnRelease = true;
    /// <summary>Keyboard and gamepad steer too.</summary>
    public bool useStick = true;

    Vector2 _pointerDirection;
    bool _steering;
    Vector2 _pressLocal;

    /// <summary>Current direction, each component in −1..1, length at most 1; zero when untouched or hidden.</summary>
    public Vector2 Direction
    {
        get
        {
            if (!isActiveAndEnabled) return Vector2.Zero;
            var p = _steering ? _pointerDirection : Vector2.Zero;
            if (!useStick) return p;
            var s = Input.stick;
            return s.LengthSquared() > p.LengthSquared() ? s : p;
        }
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>A pointer press is steering the stick.</summary>
    public bool isSteering => _steering && isActiveAndEnabled;

    RectTransform area => playArea ?? RectTransform.Of(gameObject);

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable()
    {
        if (!EventSystem.joysticks.Contains(this)) EventSystem.joysticks.Add(this);
        EventSystem.EnsureHooked();
        _steering = false;
        _pointerDirection = Vector2.Zero;
        ShowParts(!hideOnRelease);
    }

    protected internal override void OnDisable()
    {
        RefList.Remove(EventSystem.joysticks, this);
        _steering = false;
        _pointerDirection = Vector2.Zero;
    }

    internal void PointerPressed(Vector2 screenPos, GameObject? hit)
    {
        if (!isActiveAndEnabled || _steering) return;
        // Another element took the press.
        if (hit != null && !hit.transform.IsChildOf(transform) && (playArea == null || !hit.transform.IsChildOf(playArea.transform))) return;
        if (!area.ContainsScreenPoint(screenPos)) return;
        _steering = true;
        _pointerDirection = Vector2.Zero;
        if (background != null)
        {
            background.SetScreenPosition(screenPos);
            ShowParts(true);
        }
        var space = background?.transform.parent;
        _pressLocal = space != null ? ToLocal(space, screenPos) : screenPos;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
    }

    internal void PointerMoved(Vector2 screenPos)
    {
        if (!_steering) return;
        var space = background?.transform.parent;
        Vector2 delta;
        if (space != null) delta = ToLocal(space, screenPos) - _pressLocal;
        else
        {
            var c = RectTransform.FindRootCanvas(transform);
            delta = (screenPos - _pressLocal) / (c != null ? c.scaleFactor : 1f);
        }
        float r = radius > 1e-4f ? radius : 1e-4f;
        var d = delta / r;
        float len = d.Length();
        if (len > 1f) d /= len;
        _pointerDirection = d;
        if (handle != null) handle.anchoredPosition = d * r;
    }

    internal void PointerReleased()
    {
        if (!_steering) return;
        _steering = false;
        _pointerDirection = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        if (hideOnRelease) ShowParts(false);
    }

    void ShowParts(bool show)
    {
        if (background != null && background.gameObject != gameObject) background.gameObject.SetActive(show);
    }

    static Vector2 ToLocal(Transform space, Vector2 screenPos)
    {
        RectTransform.Resolve(space, out _, out var m);
        return Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(screenPos, inv) : Vector2.Zero;
    }

    /// <summary>
    /// Builds a stick under <paramref name="parent"/> (usually a canvas): a play area filling the
    /// parent minus <paramref name="topInset"/> canvas units at the top (room for a top bar), a
    /// translucent ring of <paramref name="radius"/> and a knob.
    /// </summary>
    public static FloatingJoystick Create(Transform parent, float radius = 110f, float topInset = 0f)
    {
        var root = new GameObject("FloatingJoystick", parent);
        var rootRt = root.AddComponent<RectTransform>();
        rootRt.Stretch(0, 0, 0, topInset);

        var bg = new GameObject("Background", root.transform);
        var bgRt = bg.AddComponent<RectTransform>();
        bgRt.Place(new Vector2(0.5f, 0.5f), new Vector2(radius * 2f, radius * 2f), Vector2.Zero);
        var bgImg = bg.AddComponent<Image>();
        bgImg.color = new Color(1f, 1f, 1f, 0.28f);
        bgImg.cornerRadius = radius;
        bgImg.raycastTarget = false;

        var knob = new GameObject("Handle", bg.transform);
        var knobRt = knob.AddComponent<RectTransform>();
        float kr = radius * 0.45f;
        knobRt.Place(new Vector2(0.5f, 0.5f), new Vector2(kr * 2f, kr * 2f), Vector2.Zero);
        var knobImg = knob.AddComponent<Image>();
        knobImg.color = new Color(1f, 1f, 1f, 0.85f);
        knobImg.cornerRadius = kr;
        knobImg.raycastTarget = false;

        var j = root.AddComponent<FloatingJoystick>();
        j.background = bgRt;
        j.handle = knobRt;
        j.radius = radius;
        if (j.hideOnRelease) bg.SetActive(false);
        return j;
    }
}
