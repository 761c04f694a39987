namespace Platform;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

public enum LightShadows { None = 0, Hard = 1, Soft = 2 }

/// <summary>
/// A light. Directional lights shine along their object's forward axis; point lights fall off
/// to nothing at <see cref="range"/>. Any shown light with shadows on makes dynamic renderers
/// cast soft shadows on the ground below them.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    /// <summary>0..1: how dark shadows get.</summary>
    public float shadowStrength = 1f;
    public float shadowBias = 0.05f;
    public float shadowNormalBias = 0.4f;
    public float shadowNearPlane = 0.2f;
    public int cullingMask = -1;

    internal int registrySlot = -1;

    protected internal override void OnEnable() => RenderRegistry.lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.lights.Remove(this);
}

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

    public static void Reset()
    {
        ambientLight = new(0.5f, 0.52f, 0.58f, 1f);
        ambientMode = AmbientMode.Flat;
        ambientSkyColor = new(0.6f, 0.65f, 0.75f, 1f);
        ambientEquatorColor = new(0.5f, 0.5f, 0.5f, 1f);
        ambientGroundColor = new(0.35f, 0.33f, 0.3f, 1f);
        ambientIntensity = 1f;
    }
}

/// <summary>Renderer quality switches the game sets; the backend applies them every frame.</summary>
public static class QualitySettings
{
    /// <summary>0 = no vertical sync; 1 or more = wait for the display's refresh.</summary>
    public static int vSyncCount;
}

/// <summary>Application-wide settings.</summary>
public static class Application
{
    /// <summary>Frames per second the loop aims for; -1 or 0 = as fast as possible (or the display's rate with vertical sync).</summary>
    public static int targetFrameRate = -1;

    public static bool isPlaying => Engine.isPlaying;

    public static string persistentDataPath => Storage.persistentDataPath;

    public static RuntimePlatform platform => Device.platform;

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the frame.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit()
    {
        Log.Info("Quit requested.");
        quitRequested = true;
    }
}
