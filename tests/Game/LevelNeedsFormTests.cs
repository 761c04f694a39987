using System.Text.Json.Nodes;
using Platform;
using Xunit;

namespace Tests.Game;

public class LevelNeedsFormTests
{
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
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(GameFixture.ContentDir, name)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        level.Remove("$schema");
        var objects = level["objects"]!.AsArray();
        for (int i = objects.Count - 1; i >= 0; i--)
            if ((string?)objects[i]!["type"] == "Portal") objects.RemoveAt(i);
        var file = Path.Combine(TempFolders.Make("formless"), name);
        File.WriteAllText(file, level.ToJsonString());
        var hub = GameFixture.Boot(autoplay: true, levelFile: file);
        Assert.NotNull(hub.levelController.spawned);
        Engine.Run(60 * 45);
        Assert.NotEqual(true, StandardAssets.Values.levelCompleted);
        Assert.Empty(GlobalSettings.scr.player.formsUsed);
    }
}
