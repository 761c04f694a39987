using Platform;

namespace StandardAssets;

/// <summary>The screen's main button: Enter or Space presses it while it is shown (and Esc too, for a close button).</summary>
public sealed class MainButton : Component
{
    public bool escapeToo;
    ButtonClick? click;

    protected override void Awake() => click = gameObject.GetComponent<ButtonClick>();

    /// <summary>The frame whose key press has been used; one key press does one thing.</summary>
    public static int consumedFrame = -1;

    // Frame numbers start again with each world: the old world's press must not use up the new one's.
    static MainButton() => Engine.RegisterReset(static () => consumedFrame = -1);

    public static bool Consume()
    {
        if (consumedFrame == Time.frameCount) return false;
        consumedFrame = Time.frameCount;
        return true;
    }

    protected override void Update()
    {
        bool key = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || (escapeToo && Input.GetKeyDown(Key.Escape));
        if (key && click != null && Consume()) click.Click();
    }
}
