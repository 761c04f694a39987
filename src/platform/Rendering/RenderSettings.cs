/*
 * Keeps the ambient light in static fields shared by the whole process, and registers Reset with
 * the engine to restore their defaults.
 */
namespace Platform;

/// <summary>Scene-wide lighting: the ambient light that reaches every surface.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.5f, 0.52f, 0.58f, 1f);
    public static AmbientMode ambientMode = AmbientMode.Flat;
    /// <summary>Trilight mode: from above, from the sides, from below.</summary>
    public static Color ambientSkyColor = new(0.6f, 0.65f, 0.75f, 1f);
    public static Color ambientEquatorColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static Color ambientGroundColor = new(0.35f, 0.33f, 0.3f, 1f);
    public static float ambientIntensity = 1f;

    /// <summary>
    /// Runs before any field here is first touched, so no change can precede the registration.
    /// </summary>
    static RenderSettings() => Engine.RegisterReset(Reset);

    public static void Reset()
    {
        // Repeats the field initialisers; a default edited in only one place would differ after a
        // reset.
        ambientLight = new(0.5f, 0.52f, 0.58f, 1f);
        ambientMode = AmbientMode.Flat;
        ambientSkyColor = new(0.6f, 0.65f, 0.75f, 1f);
        ambientEquatorColor = new(0.5f, 0.5f, 0.5f, 1f);
        ambientGroundColor = new(0.35f, 0.33f, 0.3f, 1f);
        ambientIntensity = 1f;
    }
}
