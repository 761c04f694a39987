namespace Platform;

/// <summary>Takes the presses of a part of a dialog: a click runs <see cref="onClick"/> (none: the press is just swallowed).</summary>
public sealed class DialogTouch : Component, IPointerClickHandler
{
    public Action? onClick;
    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();
}
