using Platform;

namespace StandardAssets;

/// <summary>The start-up light step: the renderer's ambient from <see cref="Config.LightSettings"/>, and optionally every light's colour and shadow values.</summary>
public static class LightSetup
{
    public static void Apply()
    {
        RenderSettings.ambientLight = Config.LightSettings.ambientLight;
        RenderSettings.ambientMode = Config.LightSettings.ambientMode;
        if (!Config.LightSettings.searchAllLightsInScene) return;
        foreach (var light in Engine.FindAll<Light>(includeInactive: true))
        {
            light.color = Config.LightSettings.lightColor;
            light.shadowStrength = Config.LightSettings.shadowStrength;
            light.shadowNormalBias = Config.LightSettings.shadowNormalBias;
            light.shadowBias = Config.LightSettings.shadowBias;
            light.shadowNearPlane = Config.LightSettings.shadowNearPlane;
        }
    }
}
