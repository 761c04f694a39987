using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>One layer of the game scene's interface: its type, its camera and its scaling to the screen.</summary>
public sealed class CanvasSetup : Component
{
    public CanvasType canvasType;
    public bool ownCamera;

    protected override void OnEnable()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (!ownCamera && canvas != null) canvas.worldCamera = Camera.main;
        var scaler = gameObject.GetComponent<CanvasScaler>() ?? gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(720, 1280);
        var cam = Camera.main;
        if (cam == null) return;
        scaler.matchWidthOrHeight = MatchFor(cam.aspect);
    }

    /// <summary>Tall screens (aspect 0.5 or less, to one decimal down) follow the width, wider ones the height.</summary>
    public static float MatchFor(float aspect)
    {
        float a = MathF.Floor(aspect * 10f) / 10f;
        return a <= 0.5f ? 0f : 1f;
    }
}
