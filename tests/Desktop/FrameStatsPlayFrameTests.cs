// What --stats counts per frame: play frames (for the play allocation figure), draw calls and triangles.
using Xunit;

namespace Tests.Desktop;

public class FrameStatsPlayFrameTests
{
    [Fact]
    public void Only_frames_inside_play_count_towards_the_play_allocation_figure()
    {
        var stats = new global::Desktop.FrameStats(capacity: 64, warmupFrames: 0);
        bool playing = false;
        stats.playing = () => playing;
        stats.Record(1, 0, 0, 500);              // the menu
        playing = true; stats.Record(1, 0, 0, 900); // play starts in this frame: left out
        stats.Record(1, 0, 0, 0);
        stats.Record(1, 0, 0, 30);
        playing = false; stats.Record(1, 0, 0, 700); // play ends in this frame: left out
        stats.Record(1, 0, 0, 200);              // the end panel
        Assert.Equal(2, stats.PlayFrames);
        Assert.Equal(15.0, stats.AllocBytesPerPlayFrame);
    }

    [Fact]
    public void Draw_calls_and_triangles_are_counted_per_frame()
    {
        var stats = new global::Desktop.FrameStats(capacity: 64, warmupFrames: 0);
        foreach (var (calls, tris) in new[] { (3, 100), (5, 300), (4, 200) })
        {
            stats.NoteDrawn(calls, tris);
            stats.Record(1, 0, 0, 0);
        }
        Assert.Equal(4, stats.DrawCallsMedian);
        Assert.Equal(200, stats.TrianglesMedian);
        var report = new StringWriter();
        stats.WriteReport(report);
        Assert.Contains("draw_calls: 4", report.ToString());
        Assert.Contains("triangles: 200", report.ToString());
        Assert.Contains("alloc_bytes_per_play_frame: 0", report.ToString());
    }

    [Fact]
    public void Bytes_another_thread_allocated_for_the_frame_count_in_it_and_only_in_it()
    {
        var stats = new global::Desktop.FrameStats(capacity: 64, warmupFrames: 0);
        bool playing = true;
        stats.playing = () => playing;
        stats.Record(1, 0, 0, 0); // play starts: left out
        for (int i = 0; i < 4; i++)
        {
            stats.BeginFrame();
            if (i == 1) stats.NoteAllocatedElsewhere(400);
            stats.EndFrame(0, 0);
        }
        // The main thread's own bytes here are the test runner's noise; the 400 must show.
        Assert.InRange(stats.AllocBytesPerPlayFrame, 100.0, 1000.0);
    }
}
