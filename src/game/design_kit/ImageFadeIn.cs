/*
 * Ramps a CanvasGroup's alpha up to 1: OnEnable sets it to 0 and arms the ramp, then LateUpdate
 * raises it frame by frame.
 */
using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>A full-screen layer that fades in each time it is shown.</summary>
public sealed class ImageFadeIn : Component
{
    CanvasGroup? canvasGroup;
    bool animationStart;

    protected override void Awake()
    {
        canvasGroup = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        var rt = RectTransform.Of(gameObject);
        rt.sizeDelta = new Vector2(Screen.width * 2f, Screen.height * 2f);
    }

    protected override void OnEnable()
    {
        // With the fade switched off, alpha is left as it stands.
        if (!Config.AnimationSettings.animationFadeInOn || canvasGroup == null) return;
        canvasGroup.alpha = 0f;
        animationStart = true;
    }

    protected override void LateUpdate()
    {
        if (!animationStart || canvasGroup == null) return;
        // Min caps the ramp at full opacity; at speed 2, a 0.1 second step adds 0.2.
        canvasGroup.alpha = MathF.Min(1f, canvasGroup.alpha + Time.animationDeltaTime * Config.AnimationSettings.fadeInSpeed);
    }
}
