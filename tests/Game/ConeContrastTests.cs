using Game.Content;
using Game.Modeling;
using Platform;
using Xunit;

namespace Tests.Game;

/// <summary>Cones and spots read on every floor: their see-through colour over a floor differs from the bare floor in luminance by at least 1.5:1.</summary>
public class ConeContrastTests
{
    const double Least = 1.5;

    /// <summary>Relative luminance of an sRGB colour.</summary>
    static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A see-through surface over a floor, blended as the renderer blends it.</summary>
    static Color Over(Color surface, Color floor) => new(
        surface.r * surface.a + floor.r * (1 - surface.a),
        surface.g * surface.a + floor.g * (1 - surface.a),
        surface.b * surface.a + floor.b * (1 - surface.a), 1f);

    /// <summary>Every floor colour a level can show: each theme's, and what the shipped levels actually put down.</summary>
    static List<(string where, Color floor)> FloorsInUse()
    {
        var floors = new List<(string, Color)>();
        foreach (var theme in Enum.GetValues<LevelTheme>())
            foreach (var c in LevelThemes.Floors(theme)) floors.Add(($"theme {theme}", c));
        var content = ContentLoader.Load(GameFixture.ContentDir);
        foreach (var theme in content.levels.Select(l => l.level.theme).Distinct())
        {
            var hub = GameFixture.Boot(level: content.levels.FindIndex(l => l.level.theme == theme));
            var renderers = new List<MeshRenderer>();
            hub.levelController.spawnedObject!.GetComponentsInChildren(true, renderers);
            foreach (var r in renderers)
                if (r.gameObject.name == "Floor" && r.sharedMaterial != null) floors.Add(($"a {theme} level's floor", r.sharedMaterial.color));
        }
        return floors.Distinct().ToList();
    }

    [Fact]
    public void Every_cone_and_spot_colour_stands_out_from_every_floor_in_use()
    {
        var hub = GameFixture.Boot();
        var colours = new[] { ("scan", hub.scanColor), ("warning", hub.warningColor), ("targeted", hub.targetedColor) };
        var floors = FloorsInUse();
        Assert.NotEmpty(floors);
        var faint = new List<string>();
        foreach (var (name, c) in colours)
            foreach (var (where, floor) in floors)
            {
                double ratio = Contrast(Over(c, floor), floor);
                if (ratio < Least) faint.Add($"{name} over {where} {floor}: {ratio:0.00}:1");
            }
        Assert.True(faint.Count == 0, "too faint:\n" + string.Join("\n", faint));
    }
}
