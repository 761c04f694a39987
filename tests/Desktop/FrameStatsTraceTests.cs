// --stats-trace: one line per frame, oldest first, with what happened in it.
using Xunit;

namespace Tests.Desktop;

public class FrameStatsTraceTests
{
    [Fact]
    public void Each_stored_frame_gets_a_line_with_its_parts_and_events_oldest_first()
    {
        var stats = new global::Desktop.FrameStats(capacity: 3, warmupFrames: 0) { Tracing = true };
        bool playing = false;
        stats.playing = () => playing;
        for (int i = 0; i < 4; i++)
        {
            // Noted before frame 2 is recorded, so the event shows on that frame's line; the
            // playing delegate first answers true in frame 3.
            if (i == 2) stats.NoteSceneChange();
            playing = i == 3;
            stats.NoteScene(1.5);
            stats.NoteUi(0.25);
            stats.NotePresent(2);
            stats.NoteDrawn(7, 100 + i);
            stats.Record(4 + i, 0.5, 3, 10 * i);
        }
        var lines = Write(stats).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The text was split on \n alone, so TrimEnd takes off the carriage return a platform
        // newline may leave.
        Assert.Equal("frame\tframe_ms\tsim_ms\tdraw_ms\tscene_ms\tui_ms\tpresent_ms\tdraw_calls\ttriangles\talloc_bytes\tgc\tevents", lines[0].TrimEnd());
        // Only the last three frames fit; the first of them is frame 1.
        Assert.Equal(new[] { "1", "2", "3" }, lines[1..].Select(l => l.Split('\t')[0]));
        Assert.Equal("1\t5.000\t0.500\t3.000\t1.500\t0.250\t2.000\t7\t101\t10\t0\t-", lines[1].TrimEnd());
        Assert.EndsWith("\tscene", lines[2].TrimEnd());
        Assert.EndsWith("\tplay", lines[3].TrimEnd());
    }

    [Fact]
    public void A_collection_during_a_frame_is_marked_and_no_trace_is_kept_unless_asked()
    {
        var stats = new global::Desktop.FrameStats(capacity: 8, warmupFrames: 0) { Tracing = true };
        stats.Record(1, 0, 0, 0);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        stats.Record(1, 0, 0, 0);
        var lines = Write(stats).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("0", lines[1].Split('\t')[10]);
        // Column 10, counted from zero, is gc: a forced generation 2 collection between two Record
        // calls shows as 3 on the later line.
        Assert.Equal("3", lines[2].Split('\t')[10]);

        var plain = new global::Desktop.FrameStats(capacity: 8, warmupFrames: 0);
        plain.Record(1, 0, 0, 0);
        Assert.Equal("", Write(plain));
    }

    static string Write(global::Desktop.FrameStats stats)
    {
        var w = new StringWriter();
        stats.WriteTrace(w);
        return w.ToString();
    }
}
