using Platform;

namespace StandardAssets;

/// <summary>
/// Shows a switch button's state by more than its colour (red and green alone fail a colour-blind
/// player): a slash across its icon while the switch is off.
/// </summary>
public sealed class SwitchMark : Component
{
    public GameObject? offMark;

    public void Show(bool on) => offMark?.SetActive(!on);
}
