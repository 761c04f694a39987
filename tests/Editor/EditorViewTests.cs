/*
 * Loads each shipped level into an EditorView, steps the engine one frame and checks that what
 * stands in the scene is there only to be looked at. The level names come from LevelDocumentTests.
 */
using Game.Content;
using Game.Editor;
using Platform;
using Tests.Game;
using Xunit;

namespace Tests.Editor;

public class EditorViewTests
{
    [Theory]
    [MemberData(nameof(LevelDocumentTests.ShippedLevels), MemberType = typeof(LevelDocumentTests))]
    public void A_level_shows_as_its_models_only_one_group_per_placed_object(string file)
    {
        // The engine's state is shared between tests, and the search by name at the end would find
        // leftovers.
        Engine.Reset();
        string path = Path.Combine(GameFixture.ContentDir, file);
        var level = ContentLoader.Read<LevelData>(path);
        var view = new EditorView(new GameObject("Editor").transform);
        Assert.True(view.Show(file, level, out var problem), problem);
        Engine.Step(1f / 60f);
        // This count also keeps the next check from passing on an empty list.
        Assert.Equal(level.objects.Count, view.objects.Count);
        Assert.All(view.objects, g => Assert.NotEmpty(g.GetComponentsInChildren<Renderer>()));
        // Only transforms and what draws: no guard patrols, no gate swaps, nothing that fires.
        var parts = new List<Component>();
        foreach (var g in view.objects) g.GetComponentsInChildren(true, parts);
        Assert.All(parts, c => Assert.True(c is Renderer, c.GetType().Name));
        Assert.Null(GameObject.Find("Editor build"));
    }
}
