using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>Pops an element in from nothing each time it is shown (past its size and back under <c>Popup</c>).</summary>
public sealed class AnimationPopup : Component
{
    Transform? tr;
    Vector3 currentScale = Vector3.One;
    bool startAnimation;
    bool animationUp;

    protected override void Awake()
    {
        tr = transform;
        currentScale = tr.localScale;
    }

    protected override void OnEnable()
    {
        tr ??= transform;
        startAnimation = true;
        animationUp = true;
        tr.localScale = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (tr == null) return;
        var style = Config.AnimationSettings.animationStyle;
        float k = Time.animationDeltaTime * Config.AnimationSettings.popupSpeed;
        if (style == AnimationStyle.Popup && startAnimation)
        {
            var target = animationUp ? currentScale * Config.AnimationSettings.animationPopupScaleUp : currentScale;
            if (Step(target, k))
            {
                if (animationUp) animationUp = false;
                else { startAnimation = false; animationUp = true; }
            }
        }
        if (style == AnimationStyle.PopupUpOnly && startAnimation && animationUp)
        {
            if (Step(currentScale, k)) { startAnimation = false; animationUp = true; }
        }
        if (style == AnimationStyle.Fade && startAnimation)
        {
            // The fade style shows the element at once rather than leaving it at nothing.
            tr.localScale = currentScale;
            startAnimation = false;
        }
    }

    bool Step(Vector3 target, float k)
    {
        var s = tr!.localScale;
        s += (target - s) * MathF.Min(k, 1f);
        s = ButtonClick.MoveTowards(s, target, k);
        tr.localScale = s;
        return (s - target).Length() < 0.00001f;
    }

    /// <summary>Whether the pop-in is still playing.</summary>
    public bool animating => startAnimation;
}
