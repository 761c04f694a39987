using System.Numerics;
using Platform;
using static App.DevScenes.DevKit;

namespace App.DevScenes;

/// <summary>
/// The floor every frame stands on: the screen cleared, one line of text, presented. With
/// --stats its frame time is what a scene costs at the least on this machine, the yardstick
/// the levels' figures are read against (both measured in the same session).
/// </summary>
public static class Blank
{
    public static void Build()
    {
        Camera(new Vector3(0, 10f, -10f), new Vector3(45, 0, 0), 55f, Hex(0x8FC9F0));
        var canvas = Canvas("Interface");
        Label("Line", canvas.transform, "Shapeshift", 48f, Color.white);
    }
}
