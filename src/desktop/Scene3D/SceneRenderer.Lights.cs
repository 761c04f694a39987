using Platform;

namespace Desktop.Scene3D;

public sealed partial class SceneRenderer
{
    void SetupLights()
    {
        _lighting.Gather();
        // Merged static geometry has its light baked in: a change of lights re-merges it.
        if (_lighting.signature != _lightingSeen) { _lightingSeen = _lighting.signature; _staticDirty = true; }
        _shadowsOn = false;
        _shadowStrength = 0f;
        var lights = RenderRegistry.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.shadows == LightShadows.None) continue;
            _shadowsOn = true;
            _shadowStrength = MathF.Max(_shadowStrength, Math.Clamp(l.shadowStrength, 0f, 1f));
        }
    }
}
