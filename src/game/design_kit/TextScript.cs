using Platform;

namespace StandardAssets;

/// <summary>
/// A label in the kit's style: the design's font, upper case (bold for the plain sans) and the
/// design's text shadow. Styled once before the first frame and whenever <see cref="Style"/>
/// is called again.
/// </summary>
public sealed class TextScript : Component
{
    public UIShadow textShadow = UIShadow.ShadowEnabled;
    public Text? text;
    /// <summary>Keep the label's own font instead of the design's.</summary>
    public bool keepFont;
    /// <summary>Keep the text's own letters instead of upper case (a designer's sentence, such as a hint).</summary>
    public bool keepCase;

    bool styled;

    // Styled once unless asked again, so a label styled when it was built keeps that look.
    protected override void Start() => Prepare();

    /// <summary>Styles the label now unless it is already: a scene does it ahead for the labels play shows later.</summary>
    public void Prepare() { if (!styled) Style(); }

    public void Style()
    {
        styled = true;
        text ??= gameObject.GetComponent<Text>();
        if (text == null) return;
        if (!keepFont)
        {
            var f = Resources.GetFont();
            if (f != null) text.font = f;
        }
        if (!keepCase) text.text = (text.text ?? "").ToUpperInvariant();
        text.fontStyle = text.fontOrDefault.slot == FontSlot.Sans ? FontStyle.Bold : FontStyle.Normal;
        Resources.SetShadow(gameObject, textShadow);
    }
}
