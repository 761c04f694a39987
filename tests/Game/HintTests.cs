/*
 * Checks that tutorial hints show the right sign and text, vanish once their animal is learned,
 * and can't be loaded without text. The constructor writes a small level with two Bird hints and a
 * Fish hint; tests boot or alter it, and Dispose deletes it. Learned flags sit in the static
 * Values, so they outlast a scene reload, and SA.Hide carries them over a restart. One test reads
 * the levels of the content folder instead.
 */
using Game.Setup;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Game;

public sealed class HintTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each one its own level file and
    /// an edit in one test can't reach another.
    /// </summary>
    readonly string file = Path.Combine(Path.GetTempPath(), "hint-level-" + Guid.NewGuid().ToString("N") + ".json");

    public HintTests()
    {
        File.WriteAllText(file, """
        {
          "name": "Hints",
          "objects": [
            { "type": "Ground", "position": [0, 0, 0], "layout": "TwoWallSides" },
            { "type": "Ground", "position": [0, 0, 4], "layout": "TwoWallSides" },
            { "type": "Hint", "name": "bird1", "position": [0, 0, 1], "sign": "Forward", "animal": "Bird", "text": "Fly over the walls" },
            { "type": "Hint", "name": "bird2", "position": [0, 0, 3], "sign": "Left", "animal": "Bird", "text": "Birds fly" },
            { "type": "Hint", "name": "fish", "position": [0, 0, 5], "sign": "Danger", "animal": "Fish", "text": "Only fish swim" },
            { "type": "Key", "position": [1, 0.6, 5] },
            { "type": "Finish", "position": [0, 0, 7.2], "neededKey": 1 }
          ],
          "route": [[1, 5], [0, 5.2], [0, 7.2]]
        }
        """);
    }

    public void Dispose() => File.Delete(file);

    /// <summary>
    /// Hint names in the level must be unique, or ToDictionary throws. Passing true brings in
    /// inactive objects too, which the retry check needs to count its three hidden hints.
    /// </summary>
    static Dictionary<string, TutorialChecker> Hints() => Engine.FindAll<TutorialChecker>(true).ToDictionary(h => h.name);

    [Fact]
    public void Each_hint_shows_its_own_sign_and_text()
    {
        GameFixture.Boot(levelFile: file);
        var bird2 = Hints()["bird2"];
        Assert.Equal(TutorialChecker.Types.Left, bird2.type);
        Assert.Equal(new[] { false, false, true, false, false }, bird2.gameObjects.Select(g => g.activeSelf));
        Assert.Equal("Birds fly", bird2.txts[2].text);
    }

    [Fact]
    public void A_learned_animals_hints_hide_on_a_retry_and_after_a_restart()
    {
        GameFixture.Boot(levelFile: file);
        var first = Hints();
        Assert.All(first.Values, h => Assert.True(h.gameObject.activeInHierarchy));
        Engine.Run(3);
        Assert.False(Values.animalLearned[1]); // not before a tenth of a second
        Engine.Run(6);
        Assert.True(Values.animalLearned[1]);
        Assert.True(Values.animalLearned[5]);
        Assert.False(Values.animalLearned[0]);
        // Both bird hints started together, so both stay for this level.
        Assert.True(first["bird1"].gameObject.activeInHierarchy && first["bird2"].gameObject.activeInHierarchy);

        // The lost level again: the same scene reloaded with the flags as they are.
        SceneManager.LoadScene(GameScene.BuildIndex);
        // Two steps are fewer than the three that taught nothing above, so the hints are hidden by
        // the kept flags and not by being learned anew.
        Engine.Run(2);
        var retry = Hints();
        Assert.Equal(3, retry.Count);
        Assert.All(retry.Values, h => Assert.False(h.gameObject.activeInHierarchy));
        // Their labels go with them.
        Assert.All(retry.Values, h => Assert.All(h.txts, t => Assert.False(t.enabled && t.gameObject.activeInHierarchy)));

        // The flags reach the file with the next save.
        SA.Hide.Save();
        // Resetting between Save and Load makes the flags checked below come from the save, not
        // from memory.
        Values.ResetAll();
        SA.Hide.Load();
        Assert.True(Values.animalLearned[1]);
        Assert.True(Values.animalLearned[5]);
    }

    [Fact]
    public void The_first_level_that_offers_a_form_carries_its_hint()
    {
        // Played in order, a form's first gate comes with a hint for it in the same level.
        var content = global::Game.Content.ContentLoader.Load(GameFixture.ContentDir);
        var offered = new HashSet<string>();
        foreach (var level in content.levels)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(level.file));
            // Both sets are filled from the whole level before they are compared, so a hint may be
            // listed after its gate.
            var gates = new HashSet<string>();
            var hinted = new HashSet<string>();
            foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            {
                string type = o.GetProperty("type").GetString()!;
                if (type == "Portal") gates.Add(o.GetProperty("animal").GetString()!);
                if (type == "Hint") hinted.Add(o.GetProperty("animal").GetString()!);
            }
            // Add returns true the first time a form turns up in any level, so later levels may
            // offer it again without a hint.
            foreach (var form in gates)
                if (offered.Add(form))
                    Assert.True(hinted.Contains(form), $"{Path.GetFileName(level.file)} first offers the {form} but has no hint for it");
        }
        // Without this count the loop would also pass if no level had a gate.
        Assert.Equal(10, offered.Count);
    }

    [Fact]
    public void A_hint_without_text_is_refused_with_its_field_named()
    {
        // The search text must match the constructor's spacing exactly, or the file stays valid
        // and nothing is thrown. The single space shows that blank text counts as missing.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"text\": \"Birds fly\"", "\"text\": \" \""));
        var e = Assert.Throws<global::Game.Content.ContentException>(() => global::Game.Content.ContentLoader.Load(GameFixture.ContentDir, file));
        Assert.Contains("bird2", e.Message);
        Assert.Contains("field 'text'", e.Message);
    }
}
