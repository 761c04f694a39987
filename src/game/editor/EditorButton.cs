using Platform;

namespace Game.Editor;

/// <summary>A plain interface button of the editor's panels: its action runs on a click.</summary>
public sealed class EditorButton : Component, IPointerClickHandler
{
    public Action? clicked;

    public void OnPointerClick(PointerEventData eventData) => clicked?.Invoke();
}
