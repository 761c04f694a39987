using Platform;

namespace StandardAssets;

/// <summary>
/// An end panel's continue button: a click, or Enter or Space while it is shown, calls
/// <see cref="GameScript.Option"/>. One press per panel; a second would only restart the cover.
/// </summary>
public sealed class ContinueButton : Component, IPointerClickHandler
{
    /// <summary>Seconds of real time before the scene reloads.</summary>
    public float t;

    bool pressed;

    public bool wasPressed => pressed;

    protected override void OnEnable() => pressed = false;

    public void OnPointerClick(PointerEventData eventData) => Press();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Press();
    }

    public void Press()
    {
        if (pressed) return;
        var gs = GameScript.scr;
        if (gs == null || gs.isDestroyed) { Log.Warning("Continue: there is no game scene."); return; }
        pressed = true;
        gs.Option(t);
    }
}
