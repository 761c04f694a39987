using Platform;

namespace StandardAssets;

/// <summary>The loading bar's fill: follows the loading progress, at most five bar lengths a second.</summary>
public sealed class LoadBar : Component
{
    Image? fill;

    protected override void Start()
    {
        fill = GetComponent<Image>();
        if (fill == null) Log.Warning($"LoadBar on '{gameObject.name}' has no image to fill.");
    }

    protected override void LateUpdate()
    {
        if (fill == null) return;
        fill.fillAmount = MathX.MoveTowards(fill.fillAmount, LoadScript.loadProgress, Time.unscaledDeltaTime * 5f);
    }
}
