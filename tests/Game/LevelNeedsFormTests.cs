using System.Text.Json.Nodes;
using Platform;
using Xunit;

namespace Tests.Game;

public class LevelNeedsFormTests
{
    /// <summary>A copy of a shipped level without its gates.</summary>
    static string Formless(string name, bool straight = false)
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(GameFixture.ContentDir, name)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        level.Remove("$schema");
        var objects = level["objects"]!.AsArray();
        for (int i = objects.Count - 1; i >= 0; i--)
            if ((string?)objects[i]!["type"] == "Portal") objects.RemoveAt(i);
        if (straight)
        {
            // Straight for the exit, the way a careless player walks.
            var route = level["route"]!.AsArray();
            var last = route[route.Count - 1]!.DeepClone().AsArray();
            route.Clear();
            route.Add(new JsonArray(0, 2));
            route.Add(new JsonArray(0, (double)last[1]!));
        }
        var file = Path.Combine(TempFolders.Make("formless"), name);
        File.WriteAllText(file, level.ToJsonString());
        return file;
    }

    /// <summary>The bot wins each of these with its gates (the autoplay test); without them it gets nowhere.</summary>
    [Theory]
    [InlineData("level06.json")]
    [InlineData("level07.json")]
    [InlineData("level08.json")]
    [InlineData("level09.json")]
    [InlineData("level10.json")]
    [InlineData("level11.json")]
    public void Without_its_gates_the_level_cannot_be_won(string name)
    {
        var hub = GameFixture.Boot(autoplay: true, levelFile: Formless(name));
        Assert.NotNull(hub.levelController.spawned);
        Engine.Run(60 * 45);
        Assert.NotEqual(true, StandardAssets.Values.levelCompleted);
        Assert.Empty(GlobalSettings.scr.player.formsUsed);
    }

    /// <summary>Walked straight for the exit without its gate, a guard level is lost to the guards' bullets, not stopped at a wall.</summary>
    [Theory]
    [InlineData("level12.json")]
    [InlineData("level14.json")]
    [InlineData("level15.json")]
    [InlineData("level16.json")]
    [InlineData("level17.json")]
    public void Walked_without_its_gate_a_guard_level_is_lost_to_bullets(string name)
    {
        var hub = GameFixture.Boot(autoplay: true, levelFile: Formless(name, straight: true));
        var player = hub.player;
        Engine.RunUntil(() => player.dead, 60 * 60);
        Assert.True(player.dead, $"still alive at ({player.transform.position.X:0.0}, {player.transform.position.Z:0.0}) after {player.hitsTaken} hits");
        Assert.True(player.hitsTaken > 0);
    }
}
