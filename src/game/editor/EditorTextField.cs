using Platform;

namespace Game.Editor;

/// <summary>
/// A one-line text field: a click focuses it, typed characters go in at the end, Backspace takes
/// the last one away, Enter (or a click elsewhere) hands the text to <see cref="committed"/> and
/// Esc gives back what it showed. One field has the keyboard at a time.
/// </summary>
public sealed class EditorTextField : Component, IPointerClickHandler
{
    public static EditorTextField? focused { get; private set; }

    public Text label = null!;
    public Image back = null!;
    public Color idle = new(1f, 1f, 1f, 0.9f), active = new(1f, 0.97f, 0.82f, 1f);
    /// <summary>The text was accepted; false from the handler means it was refused (the field keeps the typing).</summary>
    public Func<string, bool>? committed;
    public string value = "";
    /// <summary>Shown, faint, while the field is empty and not being typed in ("default": the key is left out).</summary>
    public string placeholder = "";
    public Color ink = new(0.13f, 0.19f, 0.26f, 1f), faint = new(0.13f, 0.19f, 0.26f, 0.4f);
    string editing = "";
    float blink;

    static EditorTextField() => Engine.RegisterReset(static () => focused = null);

    public bool isFocused => focused == this;
    public string shownText => isFocused ? editing : value;

    public void SetValue(string v)
    {
        value = v;
        if (!isFocused) ShowValue();
    }

    /// <summary>The value as the field shows it unfocused: the placeholder when empty.</summary>
    public void ShowValue()
    {
        bool empty = value.Length == 0;
        label.text = empty ? placeholder : value;
        label.color = empty ? faint : ink;
    }

    public void OnPointerClick(PointerEventData eventData) => Focus();

    public void Focus()
    {
        if (focused == this) return;
        focused?.Commit();
        focused = this;
        editing = value;
        back.color = active;
        Show();
    }

    /// <summary>Hands the typed text over; refused text keeps the field open with it.</summary>
    public void Commit()
    {
        if (focused != this) return;
        bool ok = committed?.Invoke(editing) ?? true;
        if (!ok) return;
        value = editing;
        Blur();
    }

    public void Cancel()
    {
        if (focused != this) return;
        Blur();
    }

    void Blur()
    {
        focused = null;
        back.color = idle;
        ShowValue();
    }

    /// <summary>Drops the keyboard without a commit (the panel holding the field is rebuilt).</summary>
    public static void Release()
    {
        if (focused != null && !focused.isDestroyed) focused.Blur();
        focused = null;
    }

    void Show()
    {
        label.color = ink;
        label.text = editing + (blink % 1f < 0.55f ? "|" : " ");
    }

    protected override void Update()
    {
        if (!isFocused) return;
        blink += Time.unscaledDeltaTime;
        string typed = EditingInput.typed;
        for (int i = 0; i < typed.Length; i++)
            if (!char.IsControl(typed[i]) && editing.Length < 200) editing += typed[i];
        if (Input.GetKeyDown(Key.Backspace) && editing.Length > 0) editing = editing[..^1];
        if (Input.GetKeyDown(Key.Enter)) { Commit(); return; }
        if (Input.GetKeyDown(Key.Escape)) { Cancel(); return; }
        Show();
    }

    protected override void OnDestroy()
    {
        if (focused == this) focused = null;
    }
}
