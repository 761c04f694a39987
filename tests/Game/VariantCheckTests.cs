/*
 * Checks that an object lacking one of its per-value children is reported, both when a level is
 * created and when ContentValidator is called directly. The first test sends a deliberately
 * incomplete piece through PieceRegistry and LevelTemplate and expects an exception. The others
 * boot a shipped level, confirm it passes, damage one object in memory and check the same root
 * again.
 */
using Game.Content;
using Platform;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

/// <summary>A piece whose builder forgot the key model.</summary>
public sealed class HalfCollectablePiece : PlacedObject<Collectable>
{
    /// <summary>
    /// Adds a child for Coin only, so the list ends before the entry for Key.
    /// </summary>
    protected internal override GameObject Build(Transform parent)
    {
        var g = new GameObject("half coin", parent);
        g.AddComponent<Collectable>().gameObjects.Add(new GameObject("Coin", g.transform));
        return g;
    }
}

/// <summary>A built level is refused when an object that shows one child per value lacks one.</summary>
public class VariantCheckTests
{
    [Fact]
    public void A_level_built_with_a_missing_variant_child_is_refused_and_leaves_nothing()
    {
        Engine.Reset();
        var piece = new HalfCollectablePiece { position = new float[] { 0, 0, 0 } };
        var errors = new List<string>();
        // Reading the values must succeed, so that the refusal below can only come from the built
        // object and not from its data.
        PieceRegistry.ReadValues(piece, "half.json: objects[0]", errors);
        Assert.Empty(errors);
        var level = new LevelTemplate("half.json", new LevelData { objects = { piece } });
        var e = Assert.Throws<ContentException>(() => level.Create(null));
        Assert.Contains("half.json: object 'half coin', field 'gameObjects': no child for Key of Collectables", e.Message);
        // The piece was already built when the check failed, so an empty scene shows that Create
        // removed it before the exception got out.
        Assert.Empty(Engine.activeScene.roots);
    }

    static GameObject Build(string level)
    {
        var hub = GameFixture.Boot(levelFile: Path.Combine(GameFixture.ContentDir, level));
        return hub.levelController.spawnedObject!;
    }

    [Theory]
    [InlineData("level10.json", "obstacle")]
    [InlineData("level01.json", "collectable")]
    [InlineData("level12.json", "guard body")]
    [InlineData("level12.json", "guard gun")]
    public void A_missing_variant_child_is_named_with_file_object_and_field(string level, string which)
    {
        var root = Build(level);
        var errors = new List<string>();
        ContentValidator.CheckVariants(level, root, errors);
        Assert.Empty(errors); // the shipped level has every child

        string field, value;
        switch (which)
        {
            case "obstacle":
                var o = Components<Obstacle>(root)[0];
                o.gameObjects[(int)Obstacles.Door] = null!;
                (field, value) = ("gameObjects", "Door");
                break;
            case "collectable":
                var c = Components<Collectable>(root)[0];
                // Removing the entry shortens the list, while the obstacle and gun cases keep the
                // slot and empty it, so both forms of a missing child are covered.
                c.gameObjects.RemoveAt(1);
                (field, value) = ("gameObjects", "Key");
                break;
            case "guard body":
                var e = Components<Enemy>(root)[0];
                e.enemyVariables.RemoveAt(e.enemyVariables.Count - 1);
                (field, value) = ("enemyVariables", "Enemy4");
                break;
            default:
                var g = Components<Enemy>(root)[0];
                g.guns[(int)Guns.Shield].gameObject = null!;
                (field, value) = ("guns", "Shield");
                break;
        }
        ContentValidator.CheckVariants(level, root, errors);
        // The list was empty after the first check, so exactly one entry means the damage is
        // reported once and nothing else is.
        var error = Assert.Single(errors);
        Assert.Contains(level, error);
        Assert.Contains($"field '{field}'", error);
        Assert.Contains(value, error);
        Assert.Contains("object '", error);
    }

    static List<T> Components<T>(GameObject root) where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(true, list);
        // Callers take element 0, so a level without such a component fails here with a clear
        // assert and not with an index error.
        Assert.NotEmpty(list);
        return list;
    }
}
