using Platform;

namespace StandardAssets;

/// <summary>The level's progress fill: hidden until the level flow shows it, then follows the fill value while a game runs.</summary>
public sealed class LevelFillBar : Component
{
    public static LevelFillBar? fillBar;
    public Image? image;

    static LevelFillBar() => Engine.RegisterReset(() => fillBar = null);

    protected override void Awake()
    {
        fillBar = this;
        image ??= gameObject.GetComponentInChildren<Image>();
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (SA.Hide.isGame && image != null) image.fillAmount = Values.fillBar;
    }

    protected override void OnDestroy() { if (fillBar == this) fillBar = null; }
}
