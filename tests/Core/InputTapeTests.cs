/*
 * Checks that input survives being recorded to a file and played back through the engine. The file
 * tests build bytes in memory through Write, then hand them to Replay.Read whole, cut short or
 * damaged on purpose. The ring test fills an InputRing directly, with no file or engine step. The
 * last test drives the engine: it records scripted steps, resets, plays the frames back and
 * compares what Seen reports after each step. Because that test works on static engine state, it
 * resets before recording, before playing and at the end.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.Core;

/// <summary>The recording's file layout, and the tape that records and plays the input state.</summary>
public class InputTapeTests
{
    /// <summary>
    /// Builds new arrays on each call, so a test can compare what it read against a second Header()
    /// that shares no data with the one written. firstFrame is not set here, yet the round trip
    /// expects it to read back as 1.
    /// </summary>
    static ReplayHeader Header() => new()
    {
        gameVersion = "1.2.3",
        seed = 99,
        width = 540,
        height = 960,
        options = { ("autoplay", ""), ("level-file", "tiny.json") },
        content = { ("game.json", new byte[32]), ("tiny.json", Enumerable.Repeat((byte)7, 32).ToArray()) },
        savedData = { ("data.dat", new byte[] { 1, 2, 3 }) },
    };

    /// <summary>
    /// The order matters: the second frame equals the first, which gives the one-byte case, and the
    /// last changes time, focus and keys at once, so a cut of three bytes lands inside it.
    /// </summary>
    static InputFrame[] Frames() => new[]
    {
        InputFrame.Idle with { frameTime = 1f / 60f },
        InputFrame.Idle with { frameTime = 1f / 60f },
        InputFrame.Idle with { frameTime = 0.021f, pointer = PointerBits.Down | PointerBits.Held, pointerPosition = new(360, 512) },
        InputFrame.Idle with { frameTime = 0.018f, pointer = PointerBits.Held, pointerPosition = new(371.5f, 530), stick = new(0.6f, -0.8f) },
        InputFrame.Idle with { frameTime = 0.018f, pointer = PointerBits.Up, pointerPosition = new(371.5f, 530), keysHeld = 1UL << (int)Key.W, keysDown = 1UL << (int)Key.W },
        InputFrame.Idle with { frameTime = 0.3f, focused = false, keysUp = 1UL << (int)Key.W },
    };

    static byte[] Write(ReplayHeader h, InputFrame[] frames, ulong? end)
    {
        var ms = new MemoryStream();
        var w = ReplayWriter.Create(ms, h);
        foreach (var f in frames) w.Write(f);
        // A null end disposes the writer without an end hash, like a recording that was
        // interrupted. ToArray still works on a MemoryStream that has been closed.
        if (end is ulong e) w.Finish(e); else w.Dispose();
        return ms.ToArray();
    }

    [Fact]
    public void A_recording_reads_back_every_field_and_its_end()
    {
        var bytes = Write(Header(), Frames(), 0xfeedbeef12345678);
        var r = Replay.Read(bytes);
        Assert.Equal(Frames(), r.frames);
        Assert.Equal(0xfeedbeef12345678UL, r.endHash);
        Assert.Equal("1.2.3", r.header.gameVersion);
        Assert.Equal((99, 540, 960, 1), (r.header.seed, r.header.width, r.header.height, r.header.firstFrame));
        Assert.Equal("tiny.json", r.header.Option("level-file"));
        // Hashes are compared as hex text because arrays inside a tuple would compare by
        // reference.
        Assert.Equal(Header().content.Select(c => (c.name, Convert.ToHexString(c.sha256))), r.header.content.Select(c => (c.name, Convert.ToHexString(c.sha256))));
        Assert.Equal(new byte[] { 1, 2, 3 }, Assert.Single(r.header.savedData).bytes);
        // A frame where nothing changed is one byte.
        var one = Write(Header(), Frames()[..1], null);
        // Neither recording has an end, so their lengths differ only by the second frame.
        var two = Write(Header(), Frames()[..2], null);
        Assert.Equal(1, two.Length - one.Length);
    }

    [Fact]
    public void A_recording_cut_off_mid_frame_keeps_its_whole_frames()
    {
        var bytes = Write(Header(), Frames(), null);
        // With no end written, the last bytes belong to the sixth frame; losing three of them must
        // drop that frame and leave the other five.
        var r = Replay.Read(bytes[..^3]);
        Assert.Null(r.endHash);
        Assert.Equal(Frames()[..^1], r.frames);
    }

    [Theory]
    [InlineData("not a recording")]
    [InlineData("header cut")]
    [InlineData("saved data changed")]
    [InlineData("unknown change byte")]
    [InlineData("newer format")]
    public void A_damaged_recording_is_refused_with_a_reason(string damage)
    {
        var bytes = Write(Header(), Frames(), 1);
        // A recording with no frames and no end is as long as the header alone, so bytes[header]
        // is the first byte of the first frame.
        int header = Write(Header(), Array.Empty<InputFrame>(), null).Length;
        switch (damage)
        {
            case "not a recording": bytes = "{\"json\": true}"u8.ToArray(); break;
            case "header cut": bytes = bytes[..(header - 5)]; break;
            // Flipping all bits changes the byte whatever its value was.
            case "saved data changed": bytes[header - 2] ^= 0xff; break;
            case "unknown change byte": bytes[header] = 0x40; break;
            case "newer format": bytes[4] = 9; break;
        }
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Read(bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void The_crash_ring_keeps_the_newest_frames_covering_30_seconds()
    {
        var ring = new InputRing(4000);
        for (int i = 1; i <= 3000; i++) ring.Add(InputFrame.Idle with { frameTime = 1f / 60f, stick = new(i, 0) }, i);
        // 30 s at 60 frames a second is 1800 frames, so of frames 1 to 3000 the first one kept is
        // 3000 - 1800 + 1 = 1201. The ring holds 4000, so time sets the limit here, not capacity;
        // stick.X carries the frame number to show which frames came back.
        var last = ring.Last(30f, out int first);
        Assert.Equal(1800, last.Length);
        Assert.Equal(1201, first);
        Assert.Equal(3000f, last[^1].stick.X);
        Assert.Equal(1201f, last[0].stick.X);
        // Fewer frames than that: all of them, from the first frame of the run.
        var small = new InputRing(10);
        for (int i = 1; i <= 3; i++) small.Add(InputFrame.Idle with { frameTime = 0.5f }, i);
        Assert.Equal(3, small.Last(30f, out first).Length);
        Assert.Equal(1, first);
    }

    // A frame's input as the game reads it.
    static (bool, bool, bool, Vector2, Vector2, bool, bool, bool, float, bool) Seen() =>
        (Input.pointerDown, Input.pointerHeld, Input.pointerUp, Input.pointerPosition, Input.stick,
         Input.GetKey(Key.W), Input.GetKeyDown(Key.W), Input.GetKeyUp(Key.W), Time.unscaledDeltaTime, Application.isFocused);

    [Fact]
    public void A_played_recording_replaces_the_devices_input_frame_by_frame()
    {
        // Recorded from scripted input and uneven frame times ...
        Engine.Reset();
        var ms = new MemoryStream();
        var w = ReplayWriter.Create(ms, Header());
        InputTape.Record(w);
        var seen = new List<object>();
        float[] times = { 0.016f, 0.02f, 0.05f, 0.016f, 0.016f, 0.033f };
        for (int i = 0; i < times.Length; i++)
        {
            if (i == 1) Input.SetPointer(true, new Vector2(10, 20));
            if (i == 2) { Input.SetStick(new Vector2(0, 1)); Input.SetKey(Key.W, true); }
            if (i == 3) { Input.SetPointer(false, new Vector2(15, 25)); Input.SetKey(Key.W, false); }
            if (i == 4) Input.Tap(new Vector2(300, 400));
            if (i == 5) Application.SetFocus(false);
            // Input is set before the step and read after it, so Seen captures what the game had
            // during that frame.
            Engine.Step(times[i]);
            seen.Add(Seen());
        }
        w.Finish(0);
        var replay = Replay.Read(ms.ToArray());

        // ... and played back over other device input and another frame time.
        Engine.Reset();
        InputTape.Play(replay.frames);
        var played = new List<object>();
        for (int i = 0; i < times.Length; i++)
        {
            // Device input differs from the script on purpose: if any of it leaked through, the
            // comparison with seen would fail.
            Input.SetPointer(i % 2 == 0, new Vector2(700, 700));
            Input.SetKey(Key.W, i % 2 == 1);
            Input.SetDeviceStick(new Vector2(-1, 0));
            Engine.Step(1f / 60f);
            played.Add(Seen());
            // playedOut turns true in the step that uses the last frame, not one step later.
            Assert.Equal(i == times.Length - 1, InputTape.playedOut);
        }
        Assert.Equal(seen, played);
        Engine.Reset();
        Assert.False(InputTape.playing);
    }
}
