using System.Numerics;
using Platform;

namespace Game.Setup;

/// <summary>
/// Keeps an interface element over a point of the world, as the camera sees it; its graphic is
/// drawn only while that point's object is shown (a hidden hint takes its text with it).
/// </summary>
public sealed class FollowWorldPoint : Component
{
    public Transform? target;
    /// <summary>
    /// Above 0: the element is scaled so that its height covers this many metres at the point,
    /// so it reads as part of the object it marks and grows and shrinks with it.
    /// </summary>
    public float worldHeight;
    Graphic? graphic;
    RectTransform? rect;
    Canvas? canvas;

    protected override void Awake()
    {
        graphic = gameObject.GetComponent<Graphic>();
        rect = gameObject.GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        var cam = GlobalSettings.scr?.cam ?? Camera.main;
        if (target == null || cam == null) return;
        bool shown = !target.gameObject.destroyed && target.gameObject.activeInHierarchy;
        if (graphic != null && graphic.enabled != shown) graphic.enabled = shown;
        if (!shown) return;
        var p = cam.WorldToScreenPoint(target.position);
        if (worldHeight > 0f) FitHeight(cam, p);
        UiPlacement.PlaceAtScreenPoint(gameObject, new Vector2(p.X, p.Y));
    }

    void FitHeight(Camera cam, Vector3 p)
    {
        if (rect == null || p.Z <= 0f) return;
        canvas ??= rect.canvas;
        var top = cam.WorldToScreenPoint(target!.position + cam.transform.up * worldHeight);
        float pixels = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(top.X, top.Y));
        float own = rect.sizeDelta.Y * (canvas != null ? canvas.scaleFactor : 1f);
        if (own <= 0f) return;
        float s = pixels / own;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
