using Platform;

namespace StandardAssets;

/// <summary>
/// The full-screen cover of a scene: it clears when the scene starts and covers the screen
/// before a scene change, which runs as its completion listener, so nobody sees a scene being
/// torn down or built. Fades run on real time. Each fade and the cover's going away take part
/// in the loading gate's count of pending operations.
/// </summary>
public sealed class Fade : Component
{
    // Name kept as spelled: other parts and data files use it exactly.
    public static Fade? scr;

    static Fade() => Engine.RegisterReset(static () => scr = null);

    /// <summary>Runs once when a fade to opaque completes; the listeners are dropped then.</summary>
    public readonly Signal coverEvent = new();

    Image image = null!;
    Color color;
    bool fadeTo0;
    bool animate;
    float alpha;

    public bool isAnimating => animate;
    public float currentAlpha => alpha;

    protected override void OnEnable()
    {
        scr = this;
        image = GetComponent<Image>()!;
        StartFade(true);
    }

    /// <summary>true: from opaque to transparent; false: from transparent to opaque.</summary>
    public void StartFade(bool fade)
    {
        LoadScript.maxOperation += 1;
        fadeTo0 = fade;
        alpha = fade ? 1f : 0f;
        color = image.color.WithAlpha(alpha);
        image.color = color;
        animate = true;
    }

    protected override void Update()
    {
        if (!animate) return;
        float step = Time.animationDeltaTime * Config.AnimationSettings.fadeSceneSpeed;
        alpha = MathX.MoveTowards(alpha, fadeTo0 ? 0f : 1f, step);
        color.a = alpha;
        image.color = color;
        if (fadeTo0 && alpha <= 0f)
        {
            animate = false;
            image.raycastTarget = false;
            LoadScript.maxOperation -= 1;
        }
        else if (!fadeTo0 && alpha >= 1f)
        {
            // Listeners first: a scene change they ask for happens at the end of this frame.
            coverEvent.Invoke();
            coverEvent.RemoveAllListeners();
            animate = false;
            image.raycastTarget = true;
            LoadScript.maxOperation -= 1;
        }
    }

    protected override void OnDestroy()
    {
        LoadScript.maxOperation -= 1;
        if (scr == this) scr = null;
    }
}
