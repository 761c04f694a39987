namespace Platform;

/// <summary>How alert dialogs look; the game fills it from its design settings.</summary>
public sealed class AlertDialogStyle
{
    public Color backdrop = new(0.04f, 0.07f, 0.12f, 0.62f);
    public Color panel = new(1f, 1f, 1f, 1f);
    public Color panelOutline = new(0f, 0f, 0f, 0f);
    public float panelRadius = 36f;
    public float panelWidth = 600f;
    public Color panelShadow = new(0f, 0.1f, 0.25f, 0.35f);

    public Font? titleFont;
    public float titleSize = 46f;
    public Color titleColor = new(0.13f, 0.19f, 0.26f, 1f);

    public Font? messageFont;
    public float messageSize = 30f;
    public Color messageColor = new(0.3f, 0.36f, 0.44f, 1f);

    public Font? buttonFont;
    public float buttonTextSize = 32f;
    public float buttonHeight = 88f;
    public float buttonRadius = 44f;
    public Color positiveFill = new(0.2f, 0.55f, 1f, 1f);
    public Color positiveText = new(1f, 1f, 1f, 1f);
    /// <summary>An edge around the positive button's label (none when transparent), for light text on a bright fill.</summary>
    public Color positiveTextEdge = new(0f, 0f, 0f, 0f);
    public Color neutralFill = new(0.9f, 0.93f, 0.97f, 1f);
    public Color neutralText = new(0.2f, 0.45f, 0.85f, 1f);
    /// <summary>The lip under each button (its lower edge), as the game's buttons have.</summary>
    public Color positiveShade = new(0.1f, 0.35f, 0.8f, 1f);
    public Color neutralShade = new(0.78f, 0.82f, 0.88f, 1f);
}
