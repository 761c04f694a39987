using System.Numerics;
using Platform;

namespace Game.Setup;

/// <summary>Keeps an interface element over a point of the world, as the camera sees it.</summary>
public sealed class FollowWorldPoint : Component
{
    public Transform? target;

    protected override void LateUpdate()
    {
        var cam = GlobalSettings.scr?.cam ?? Camera.main;
        if (target == null || cam == null) return;
        var p = cam.WorldToScreenPoint(target.position);
        UiPlacement.PlaceAtScreenPoint(gameObject, new Vector2(p.X, p.Y));
    }
}
