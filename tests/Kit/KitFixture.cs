/*
 * Gives the kit's tests a clean engine and the small helpers they share: a canvas, time steps,
 * taps and colour comparison.
 */
using System.Numerics;
using Platform;
using StandardAssets;

namespace Tests.Kit;

/// <summary>A fresh world with the kit's resources and the design preset of a version.</summary>
public abstract class KitFixture
{
    /// <summary>
    /// xUnit creates a new instance per test, so this runs before each one. The reset comes first,
    /// as the Resources object must be created in the new world.
    /// </summary>
    protected KitFixture(StandardAssets.Version v = StandardAssets.Version.Koala)
    {
        Engine.Reset();
        Log.ClearRecent();
        DesignPresets.Apply(v);
        new GameObject("Resources").AddComponent<StandardAssets.Resources>();
    }

    /// <summary>
    /// The screen has the scaler's reference size, so canvas units and screen pixels match and
    /// tests can tap at plain coordinates.
    /// </summary>
    protected static Canvas NewCanvas()
    {
        Screen.SetSize(720, 1280);
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        var s = go.AddComponent<CanvasScaler>();
        s.referenceResolution = new Vector2(720, 1280);
        return go.GetComponent<Canvas>()!;
    }

    protected static void Step(float dt = 1f / 60f, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    protected static void Tap(Vector2 screen)
    {
        Input.SetPointer(true, screen); Engine.Step(1f / 60f);
        Input.SetPointer(false, screen); Engine.Step(1f / 60f);
    }

    /// <summary>
    /// Takes hue in degrees and the others in percent, so 35, 80, 100 is a warm orange.
    /// </summary>
    protected static Color Hsv(float h, float s, float v) => Color.HSVToRGB(h / 360f, s / 100f, v / 100f);

    /// <summary>
    /// Compares four channels, alpha included; a difference equal to eps already fails.
    /// </summary>
    protected static void Near(Color expected, Color actual, float eps = 0.002f)
    {
        Xunit.Assert.True(MathF.Abs(expected.r - actual.r) < eps && MathF.Abs(expected.g - actual.g) < eps
            && MathF.Abs(expected.b - actual.b) < eps && MathF.Abs(expected.a - actual.a) < eps, $"expected {expected}, got {actual}");
    }
}
