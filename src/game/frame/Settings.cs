using System.Runtime.CompilerServices;
using Platform;

[assembly: InternalsVisibleTo("Tests")]

namespace StandardAssets;

/// <summary>
/// Touch-drag scaling. The first Settings component of the process (its Awake) measures the
/// screen once; finger movement times <see cref="mulX"/>/<see cref="mulY"/> is then in pixels of
/// the 720 x 1280 reference screen, whatever the real screen is. Later instances change nothing.
/// </summary>
public sealed class Settings : Component
{
    public static float sens = 0.025f;
    public static float mulX = 1f;
    public static float mulY = 1f;
    static bool once;

    protected override void Awake()
    {
        if (once) return;
        once = true;
        mulX = 720f / Screen.width;
        mulY = 1280f / Screen.height;
    }

    static Settings() => Engine.RegisterReset(Reset);

    /// <summary>Forgets the measurement so the next Awake measures again.</summary>
    static void Reset()
    {
        once = false;
        sens = 0.025f;
        mulX = 1f;
        mulY = 1f;
    }
}
