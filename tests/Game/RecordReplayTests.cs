using System.Numerics;
using Game.Replay;
using Game.Setup;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Game;

/// <summary>A run of the real game recorded at the input state plays back to the same end state.</summary>
public class RecordReplayTests
{
    const int Frames = 900;

    // The game from a fresh data folder; the bot plays unless the input comes from a recording.
    static void Start(InputFrame[]? playback)
    {
        Engine.Reset();
        Screen.SetSize(720, 1280);
        Storage.SetDataPath(TempFolders.Make("replay"));
        if (playback != null) InputTape.Play(playback);
        GameBoot.Start(new GameOptions { contentDir = GameFixture.ContentDir, autoplay = true, replaying = playback != null });
    }

    static (InputFrame[] frames, ulong end, string summary) Record()
    {
        Start(null);
        var ms = new MemoryStream();
        var w = ReplayWriter.Create(ms, new ReplayHeader());
        InputTape.Record(w);
        // Uneven frames, as a window gives them.
        var rng = new Random(3);
        for (int i = 0; i < Frames; i++) Engine.Step(1f / 90f + (float)rng.NextDouble() * (1f / 30f - 1f / 90f));
        ulong end = EndState.Compute(out string summary);
        w.Finish(end);
        return (Replay.Read(ms.ToArray()).frames, end, summary);
    }

    static ulong Play(InputFrame[] frames, out string summary)
    {
        Start(frames);
        for (int i = 0; i < frames.Length; i++) Engine.Step(1f / 60f);
        Assert.True(InputTape.playedOut);
        return EndState.Compute(out summary);
    }

    [Fact]
    public void A_recorded_autoplay_plays_back_to_the_same_end_state_without_the_bot()
    {
        var (frames, end, summary) = Record();
        Assert.False(summary.StartsWith("level 1;", StringComparison.Ordinal), summary); // the bot won a level or more in the recording
        ulong again = Play(frames, out string replayed);
        Assert.Null(Engine.FindFirst<global::Game.Bot.AutoplayBot>());
        Assert.Equal(summary, replayed);
        Assert.Equal(end, again);

        // One frame of other steering ends elsewhere, and the hash says so.
        int steering = Array.FindIndex(frames, 300, f => f.stick != Vector2.Zero);
        Assert.True(steering > 0, "the bot never steered");
        for (int i = steering; i < steering + 30; i++) frames[i].stick = new Vector2(-frames[i].stick.Y, frames[i].stick.X);
        Assert.NotEqual(end, Play(frames, out _));
        Engine.Reset();
    }

    [Fact]
    public void The_run_played_by_hand_in_the_window_still_wins_its_level()
    {
        // Recorded by tests/replays/record-hand.sh; when this fails after a change to how the
        // creature moves, look at the change first, then record the run again with that script.
        var dir = Path.Combine(Path.GetDirectoryName(GameFixture.ContentDir)!, "tests", "replays");
        var replay = Replay.Read(Path.Combine(dir, "hand.replay"));
        Assert.Equal(Device.appVersion, replay.header.gameVersion);
        Engine.Reset(replay.header.seed);
        Screen.SetSize(replay.header.width, replay.header.height);
        Storage.SetDataPath(TempFolders.Make("hand"));
        InputTape.Play(replay.frames);
        GameBoot.Start(new GameOptions { contentDir = dir, levelFile = Path.Combine(dir, "hand-level.json"), replaying = true });
        for (int i = 0; i < replay.frames.Length; i++) Engine.Step(1f / 60f);
        EndState.Compute(out string summary);
        Assert.True(Values.levelCompleted == true && Values.currentLevel == 1, summary);
        Engine.Reset();
    }
}
