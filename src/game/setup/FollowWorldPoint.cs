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
    Graphic? graphic;

    protected override void Awake() => graphic = gameObject.GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        var cam = GlobalSettings.scr?.cam ?? Camera.main;
        if (target == null || cam == null) return;
        bool shown = !target.gameObject.destroyed && target.gameObject.activeInHierarchy;
        if (graphic != null && graphic.enabled != shown) graphic.enabled = shown;
        if (!shown) return;
        var p = cam.WorldToScreenPoint(target.position);
        UiPlacement.PlaceAtScreenPoint(gameObject, new Vector2(p.X, p.Y));
    }
}
