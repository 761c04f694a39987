using Game.Content;
using Xunit;

namespace Tests.Game;

public class ContentSchemaTests
{
    /// <summary>The committed schemas are made from the registry; a stale one is rewritten and the test fails, so it gets committed.</summary>
    [Theory]
    [InlineData(ContentSchema.LevelFile)]
    [InlineData(ContentSchema.SettingsFile)]
    public void The_committed_schema_is_current(string name)
    {
        string fresh = name == ContentSchema.LevelFile ? ContentSchema.Level() : ContentSchema.Settings();
        string path = Path.Combine(GameFixture.ContentDir, ContentSchema.Folder, name);
        string? committed = File.Exists(path) ? File.ReadAllText(path) : null;
        // ContentDir is the source tree's levels/ folder (the tests find it by walking up).
        if (committed != fresh)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, fresh);
        }
        Assert.True(committed == fresh, $"{name} was out of date and has been rewritten; commit it.");
    }

    [Fact]
    public void Every_shipped_file_names_its_schema_for_the_editor()
    {
        var content = ContentLoader.Load(GameFixture.ContentDir);
        Assert.Equal($"{ContentSchema.Folder}/{ContentSchema.SettingsFile}", content.settings.schema);
        foreach (var (file, level) in content.levels)
            Assert.True(level.schema == $"{ContentSchema.Folder}/{ContentSchema.LevelFile}", $"{Path.GetFileName(file)} names no schema");
    }
}
