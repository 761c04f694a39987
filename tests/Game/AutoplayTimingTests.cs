/*
 * Plays shipped levels with the bot under irregular frame times: first chosen levels with fixed
 * seeds and start delays, then each level file once. The tests assert nothing themselves, so a
 * lost or endless run has to be reported by GameFixture.PlayJittered.
 */
using Game.Bot;
using Platform;
using Xunit;

namespace Tests.Game;

public class AutoplayTimingTests
{
    // Frame times of a busy desktop: mostly 8–40 ms with a hitch now and then, and a late start.
    [Theory]
    [InlineData("level17.json", 1, 0)]
    [InlineData("level17.json", 2, 200)]
    [InlineData("level17.json", 3, 320)]
    [InlineData("level17.json", 4, 450)]
    [InlineData("level17.json", 5, 777)]
    [InlineData("level14.json", 6, 0)]
    [InlineData("level14.json", 7, 300)]
    [InlineData("level15.json", 10, 0)]
    [InlineData("level15.json", 11, 230)]
    [InlineData("level16.json", 8, 0)]
    [InlineData("level16.json", 9, 250)]
    public void The_bot_passes_cones_and_spots_whatever_the_frame_times(string file, int seed, int lateFrames)
    {
        GameFixture.Boot(autoplay: true, levelFile: Path.Combine(GameFixture.ContentDir, file));
        GameFixture.PlayJittered(new Random(seed), lateFrames);
    }

    /// <summary>
    /// Takes the cases from the content folder, so a new level file is covered without an edit
    /// here; ordinal order does not depend on the machine's culture.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var d = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(GameFixture.ContentDir, "level*.json").OrderBy(x => x, StringComparer.Ordinal)) d.Add(Path.GetFileName(f));
        return d;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_is_won_with_jittered_frames_and_a_late_start(string file)
    {
        GameFixture.Boot(autoplay: true, levelFile: Path.Combine(GameFixture.ContentDir, file));
        // A seed of the file's own, the same on every run.
        int seed = 0;
        // Computed by hand because string.GetHashCode differs between processes. For the text "ab"
        // it gives 97 * 31 + 98 = 3105.
        foreach (char c in file) seed = seed * 31 + c;
        var rng = new Random(seed);
        // The delay of 0 to 399 frames is drawn before PlayJittered receives the same generator,
        // so the one seed fixes both.
        GameFixture.PlayJittered(rng, rng.Next(400), maxFrames: 9000);
    }
}
