/*
 * Maps a design version to one of four shared palettes, created once as static instances. For
 * hands each caller the same object and its fields stay writable, so changing a colour on it
 * changes that version's look for later readers too. Colour parts run from 0 to 1, and corners are
 * kept as a share of height, which Radius turns into a length.
 */
using Platform;
using StandardAssets;

namespace Game.Setup;

/// <summary>
/// The colours and corner shapes of the loading screen and the end panels in each design
/// version, until the design kit styles them.
/// </summary>
public sealed class FrameLook
{
    /// <summary>
    /// In the four palettes only card and barBack have an alpha below 1, so what lies behind them
    /// can show through.
    /// </summary>
    public Color background, card, ink, accent, button, buttonInk, win, lose, barBack;
    /// <summary>Corner radius as a share of an element's height (0.5 is fully round).</summary>
    public float roundness;

    /// <summary>
    /// The result is in the unit of the height given: 80 yields 40 with a roundness of 0.5, which
    /// makes half circles at the ends, and 6.4 with Viper's 0.08.
    /// </summary>
    public float Radius(float height) => height * roundness;

    /// <summary>
    /// The last arm serves Koala and also any version without an arm of its own, so a newly added
    /// version gets Koala's look instead of an exception.
    /// </summary>
    public static FrameLook For(StandardAssets.Version v) => v switch
    {
        StandardAssets.Version.Amur => Amur,
        StandardAssets.Version.Cat => Cat,
        StandardAssets.Version.Viper => Viper,
        _ => Koala,
    };

    public static readonly FrameLook Koala = new()
    {
        background = new Color(0.42f, 0.70f, 0.93f, 1f), card = new Color(1f, 1f, 1f, 0.97f), ink = new Color(0.13f, 0.19f, 0.26f, 1f),
        accent = new Color(1f, 1f, 1f, 1f), button = new Color(0.33f, 0.78f, 0.36f, 1f), buttonInk = Color.white,
        win = new Color(0.22f, 0.56f, 0.96f, 1f), lose = new Color(0.55f, 0.58f, 0.63f, 1f), barBack = new Color(0.09f, 0.2f, 0.36f, 0.45f),
        roundness = 0.5f,
    };

    public static readonly FrameLook Amur = new()
    {
        background = new Color(0.10f, 0.12f, 0.20f, 1f), card = new Color(0.17f, 0.20f, 0.31f, 0.98f), ink = new Color(0.96f, 0.96f, 1f, 1f),
        accent = new Color(1f, 0.78f, 0.25f, 1f), button = new Color(1f, 0.74f, 0.18f, 1f), buttonInk = new Color(0.17f, 0.12f, 0.05f, 1f),
        win = new Color(0.24f, 0.60f, 1f, 1f), lose = new Color(0.45f, 0.48f, 0.56f, 1f), barBack = new Color(0f, 0f, 0f, 0.45f),
        roundness = 0.25f,
    };

    public static readonly FrameLook Cat = new()
    {
        background = new Color(1f, 0.62f, 0.38f, 1f), card = new Color(1f, 0.96f, 0.88f, 0.98f), ink = new Color(0.42f, 0.22f, 0.12f, 1f),
        accent = new Color(1f, 0.98f, 0.92f, 1f), button = new Color(0.95f, 0.36f, 0.47f, 1f), buttonInk = Color.white,
        win = new Color(0.98f, 0.56f, 0.2f, 1f), lose = new Color(0.66f, 0.56f, 0.52f, 1f), barBack = new Color(0.5f, 0.2f, 0.08f, 0.35f),
        roundness = 0.5f,
    };

    public static readonly FrameLook Viper = new()
    {
        background = new Color(0.06f, 0.13f, 0.10f, 1f), card = new Color(0.09f, 0.18f, 0.14f, 0.98f), ink = new Color(0.85f, 1f, 0.80f, 1f),
        accent = new Color(0.55f, 0.95f, 0.30f, 1f), button = new Color(0.52f, 0.92f, 0.26f, 1f), buttonInk = new Color(0.04f, 0.12f, 0.06f, 1f),
        win = new Color(0.30f, 0.78f, 0.40f, 1f), lose = new Color(0.40f, 0.45f, 0.42f, 1f), barBack = new Color(0f, 0f, 0f, 0.5f),
        roundness = 0.08f,
    };
}
