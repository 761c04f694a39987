/*
 * Checks the shipped levels as a set: that no two are laid out alike, that each explains itself,
 * and that themes come in groups. The tests load the content folder through ContentLoader and work
 * on the parsed data. Layout reduces a level to a text key, which one test compares across levels
 * and another probes by moving pieces. Only the theme test boots the game, because it compares the
 * colours of the built scene and camera with what LevelThemes gives.
 */
using System.Globalization;
using Game.Content;
using Game.Content.Pieces;
using Game.Modeling;
using Platform;
using Xunit;

namespace Tests.Game;

public class ShippedLevelTests
{
    /// <summary>
    /// A level's layout: where its floor, obstacles, gates, opponents and elevator stand (to half a metre),
    /// and what each obstacle's size is. Coins and hints are left out: moving one makes no new level.
    /// </summary>
    static string Layout(LevelData level)
    {
        var parts = new List<string>();
        foreach (var o in level.objects)
        {
            // Skipped before anything is written, so levels that differ only in coins or hints get
            // the same key.
            if (o is CoinPiece or HintPiece) continue;
            // Pieces outside these cases add no size, so two of them at one place with one yaw
            // read the same whatever else differs.
            string extra = o switch
            {
                GroundPiece g => $"{g.sizeX}x{g.sizeZ}",
                WallPiece w => w.length.ToString(CultureInfo.InvariantCulture),
                BreakablePiece b => b.length.ToString(CultureInfo.InvariantCulture),
                WaterPiece w => $"{w.sizeX}x{w.sizeZ}",
                LaserPiece l => $"{l.length}x{l.depth}",
                FogPiece f => $"{f.sizeX}x{f.sizeZ}",
                _ => "",
            };
            // Height, position[1], is not part of the key, so raising a piece makes no new layout.
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{o.type} {Half(o.position[0])} {Half(o.position[2])} {Half(o.yaw)} {extra}"));
        }
        // Sorting makes the key independent of the order of pieces in the level; the same pieces
        // listed differently still count as a copy.
        parts.Sort(StringComparer.Ordinal);
        return string.Join("; ", parts);
    }

    /// <summary>
    /// Doubles, rounds to a whole number and halves: 1.3 becomes 2.6, then 3, then 1.5. Yaw goes
    /// through it too, in half degrees. Exact ties go to the even number, so 0.25 gives 0 and 0.75
    /// gives 1.
    /// </summary>
    static float Half(float v) => MathF.Round(v * 2f) / 2f;

    [Fact]
    public void No_two_levels_share_a_layout()
    {
        var content = ContentLoader.Load(GameFixture.ContentDir);
        var seen = new Dictionary<string, string>();
        foreach (var (file, level) in content.levels)
        {
            string layout = Layout(level);
            Assert.False(seen.TryGetValue(layout, out var other), $"{Path.GetFileName(file)} has the layout of {other}");
            seen[layout] = Path.GetFileName(file);
        }
    }

    [Fact]
    public void A_moved_obstacle_makes_a_new_layout_and_a_moved_coin_does_not()
    {
        // The level at this index must hold at least one coin and one wall, or First throws.
        var level = ContentLoader.Load(GameFixture.ContentDir).levels[5].level;
        string before = Layout(level);
        var coin = level.objects.First(o => o is CoinPiece);
        coin.position[0] += 1f;
        Assert.Equal(before, Layout(level));
        var wall = level.objects.First(o => o is WallPiece);
        // The coin is still moved here, which is harmless because coins are not in the key. A
        // whole metre shifts the rounded value by exactly 1, so the key must change.
        wall.position[2] += 1f;
        Assert.NotEqual(before, Layout(level));
    }

    [Fact]
    public void Forty_levels_ship_and_every_one_says_what_it_asks()
    {
        var content = ContentLoader.Load(GameFixture.ContentDir);
        Assert.True(content.levels.Count >= 40, $"{content.levels.Count} levels");
        foreach (var (file, level) in content.levels)
            Assert.False(string.IsNullOrWhiteSpace(level.about), $"{Path.GetFileName(file)} has no 'about' note");
    }

    [Fact]
    public void The_game_changes_its_look_as_it_goes_on()
    {
        var content = ContentLoader.Load(GameFixture.ContentDir);
        var themes = content.levels.Select(l => l.level.theme).ToList();
        Assert.True(themes.Distinct().Count() >= 3, "fewer than three themes in use");
        // Groups of levels share a look: the theme changes only a few times along the game.
        int changes = 0;
        // Counts borders between neighbours: four themes in four blocks give 3 changes, and the
        // limit of 4 leaves room for one return to an earlier theme.
        for (int i = 1; i < themes.Count; i++) if (themes[i] != themes[i - 1]) changes++;
        Assert.True(changes <= themes.Distinct().Count(), $"the theme changes {changes} times");
    }

    [Theory]
    [InlineData(LevelTheme.Meadow)]
    [InlineData(LevelTheme.Canyon)]
    [InlineData(LevelTheme.Dusk)]
    [InlineData(LevelTheme.Ember)]
    public void A_level_is_built_in_its_theme_colours_under_its_sky(LevelTheme theme)
    {
        var content = ContentLoader.Load(GameFixture.ContentDir);
        // The first level in the theme stands for them all; its list index is what Boot takes.
        int index = content.levels.FindIndex(l => l.level.theme == theme);
        Assert.True(index >= 0, $"no level in {theme}");
        var hub = GameFixture.Boot(level: index);
        var renderers = new List<MeshRenderer>();
        hub.levelController.spawnedObject!.GetComponentsInChildren(true, renderers);
        var floors = renderers.Where(r => r.gameObject.name == "Floor").Select(r => r.sharedMaterial!.color).Distinct().ToList();
        // Distinct keeps the order in which the renderers were found, so both sides are sorted by
        // red before comparing.
        Assert.Equal(LevelThemes.Floors(theme).OrderBy(c => c.r), floors.OrderBy(c => c.r));
        var walls = renderers.Where(r => r.sharedMaterial?.name == "wall").Select(r => r.sharedMaterial!.color).Distinct().ToList();
        // A theme without its own wall colour falls back to the palette's. The one-element array
        // also demands that the walls share a single colour.
        Assert.Equal(new[] { LevelThemes.ColourOf(theme, "wall") ?? Palette.Get("wall").color }, walls);
        Assert.Equal(LevelThemes.Sky(theme), Camera.main!.backgroundColor);
    }
}
