using Platform;

namespace Game.Modeling;

/// <summary>
/// The colours of each <see cref="LevelTheme"/>: a built level's floor tiles and walls are moved onto
/// the theme's own materials, and the camera clears to the theme's sky. The floors stay dark or mid
/// enough that the pale scan cone, the amber warning cone and the red one all read on them.
/// </summary>
public static class LevelThemes
{
    /// <summary>The materials a theme recolours: the floor's two checker colours, its skirt, the tile walls and the obstacle walls.</summary>
    public static readonly string[] Themed = { "floorA", "floorB", "floorEdge", "wall", "wallTop", "obstacleWall", "obstacleWallTop" };

    public static readonly Color MeadowSky = new(0.55f, 0.78f, 0.93f, 1f);

    /// <summary>The colour of a themed material in a theme; null for Meadow, which keeps the shared palette.</summary>
    public static Color? ColourOf(LevelTheme theme, string material) => (theme, material) switch
    {
        (LevelTheme.Canyon, "floorA") => Hex(0x7A4632),
        (LevelTheme.Canyon, "floorB") => Hex(0x6E3F2D),
        (LevelTheme.Canyon, "floorEdge") => Hex(0x4F2C20),
        (LevelTheme.Canyon, "wall") => Hex(0xE7BE8C),
        (LevelTheme.Canyon, "wallTop") => Hex(0xF6DDB8),
        (LevelTheme.Canyon, "obstacleWall") => Hex(0xD9A26E),
        (LevelTheme.Canyon, "obstacleWallTop") => Hex(0xF0CFA0),
        (LevelTheme.Dusk, "floorA") => Hex(0x3A4A66),
        (LevelTheme.Dusk, "floorB") => Hex(0x34435D),
        (LevelTheme.Dusk, "floorEdge") => Hex(0x242F44),
        (LevelTheme.Dusk, "wall") => Hex(0xC3CCE6),
        (LevelTheme.Dusk, "wallTop") => Hex(0xE4E9F7),
        (LevelTheme.Dusk, "obstacleWall") => Hex(0xA9B4D6),
        (LevelTheme.Dusk, "obstacleWallTop") => Hex(0xD3DAF0),
        (LevelTheme.Ember, "floorA") => Hex(0x484E5A),
        (LevelTheme.Ember, "floorB") => Hex(0x40464F),
        (LevelTheme.Ember, "floorEdge") => Hex(0x2A2D33),
        (LevelTheme.Ember, "wall") => Hex(0xCDBBAA),
        (LevelTheme.Ember, "wallTop") => Hex(0xE8D9C9),
        (LevelTheme.Ember, "obstacleWall") => Hex(0xB89C86),
        (LevelTheme.Ember, "obstacleWallTop") => Hex(0xDCC6B2),
        _ => null,
    };

    /// <summary>The colour the camera clears to behind the level.</summary>
    public static Color Sky(LevelTheme theme) => theme switch
    {
        LevelTheme.Canyon => Hex(0xF2B880),
        LevelTheme.Dusk => Hex(0x2C3560),
        LevelTheme.Ember => Hex(0x5A2A2E),
        _ => MeadowSky,
    };

    /// <summary>The floor colours a theme puts down (both checker colours), for checks that cones read on them.</summary>
    public static IEnumerable<Color> Floors(LevelTheme theme)
    {
        yield return ColourOf(theme, "floorA") ?? Palette.Get("floorA").color;
        yield return ColourOf(theme, "floorB") ?? Palette.Get("floorB").color;
    }

    /// <summary>Moves every themed part of a built level onto the theme's materials.</summary>
    public static void Apply(GameObject root, LevelTheme theme)
    {
        if (theme == LevelTheme.Meadow) return;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(true, renderers);
        foreach (var r in renderers)
        {
            var m = r.sharedMaterial;
            if (m != null && Array.IndexOf(Themed, m.name) >= 0) r.sharedMaterial = Palette.Themed(m.name, theme);
        }
    }

    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
