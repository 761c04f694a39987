using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>
/// Makes a button answer touches: it shrinks while pressed and springs back, gives a light
/// pulse on press and a medium one on click, and runs its click actions (only once with
/// <see cref="oneTime"/>).
/// </summary>
public sealed class ButtonClick : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<Action> onClick = new();
    bool animateUp;
    Transform? tr;
    Vector3 currentScale = Vector3.One;
    bool firstDown;
    bool startAnimate;
    public bool oneTime;
    public bool once;

    protected override void Start() => tr = transform;

    protected override void OnEnable() => firstDown = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        tr ??= transform;
        if (!firstDown) { currentScale = tr.localScale; firstDown = true; }
        startAnimate = true;
        animateUp = false;
        Sounds.Play(SoundKind.Button);
        SA.PlayHaptic(HapticKind.LightImpact);
    }

    public void OnPointerUp(PointerEventData eventData) => animateUp = true;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>What a click does (also the keyboard's way to press the button).</summary>
    public void Click()
    {
        if (oneTime && once) return;
        for (int i = 0; i < onClick.Count; i++) onClick[i]();
        SA.PlayHaptic(HapticKind.MediumImpact);
        once = true;
    }

    protected override void LateUpdate()
    {
        if (!startAnimate || tr == null) return;
        float step = 3f * Time.unscaledDeltaTime;
        var target = animateUp ? currentScale : currentScale * Config.AnimationSettings.animationPopupScaleDown;
        tr.localScale = MoveTowards(tr.localScale, target, step);
        if (animateUp && tr.localScale == currentScale) { animateUp = false; startAnimate = false; }
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float l = d.Length();
        if (l <= maxStep || l < 1e-9f) return to;
        return from + d / l * maxStep;
    }
}
