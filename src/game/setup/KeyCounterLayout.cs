using System.Numerics;
using Platform;

namespace Game.Setup;

/// <summary>
/// The key counter's plate fits what it shows: the key alone while one key is carried (no
/// count is shown then), key and count from two keys on, so there is never an empty half.
/// </summary>
public sealed class KeyCounterLayout : Component
{
    public RectTransform? plate, icon;
    public Text? count;
    public float aloneWidth = 80f, withCountWidth = 150f, iconX = -34f;
    int shown = -1;

    protected override void LateUpdate()
    {
        if (plate == null || icon == null || count == null) return;
        int alone = string.IsNullOrEmpty(count.text) ? 1 : 0;
        if (alone == shown) return;
        shown = alone;
        plate.SetWidth(alone == 1 ? aloneWidth : withCountWidth);
        icon.anchoredPosition = new Vector2(alone == 1 ? 0f : iconX, icon.anchoredPosition.Y);
    }
}
