// The scene's side thread: the work runs off the caller's thread, a fault comes out on the
// caller's thread at Finish, and what the work allocates is handed back for the frame's figure.
using Desktop.Scene3D;
using Xunit;

namespace Tests.Desktop;

public class SideWorkTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_start_runs_the_work_once_and_finish_waits_for_it(bool ownThread)
    {
        int runs = 0, caller = Environment.CurrentManagedThreadId, ranOn = -1;
        using var side = new SideWork("test", () => { Thread.Sleep(5); ranOn = Environment.CurrentManagedThreadId; runs++; }, ownThread);
        for (int i = 1; i <= 3; i++)
        {
            side.Start();
            Thread.Sleep(30); // the caller's own part of the frame: time for the side thread to wake
            side.Finish();
            Assert.Equal(i, runs);
            Assert.Equal(side.RanInline, ranOn == caller);
        }
        Assert.Equal(0, side.Finish()); // nothing started: returns at once
    }

    [Fact]
    public void A_caller_that_finishes_before_the_side_thread_woke_runs_the_work_itself_and_only_once()
    {
        int runs = 0, caller = Environment.CurrentManagedThreadId, ranOn = -1;
        using var side = new SideWork("test", () => { ranOn = Environment.CurrentManagedThreadId; Interlocked.Increment(ref runs); });
        int inline = 0;
        for (int i = 1; i <= 50; i++)
        {
            side.Start();
            side.Finish();
            Assert.Equal(i, Volatile.Read(ref runs));
            Assert.Equal(side.RanInline, ranOn == caller);
            if (side.RanInline) inline++;
        }
        Thread.Sleep(30); // a side thread waking late finds nothing to do
        Assert.Equal(50, Volatile.Read(ref runs));
        Assert.True(!side.Threaded || inline > 0, "finishing at once never took the work");
    }

    [Fact]
    public void A_fault_in_work_finished_from_another_side_work_comes_out_of_the_outer_finish_with_its_stack()
    {
        // The scene's second collecting thread is finished by the first, which the main thread finishes.
        using var inner = new SideWork("inner", Faulty);
        using var outer = new SideWork("outer", () => { Thread.Sleep(2); inner.Finish(); });
        for (int i = 0; i < 3; i++)
        {
            inner.Start();
            outer.Start();
            var e = Assert.Throws<InvalidOperationException>(() => outer.Finish());
            Assert.Contains(nameof(Faulty), e.StackTrace);
        }
    }

    [Fact]
    public void A_fault_comes_out_of_finish_with_its_own_stack_and_the_next_run_is_clean()
    {
        bool fail = true;
        using var side = new SideWork("test", () => { if (fail) Faulty(); });
        side.Start();
        var e = Assert.Throws<InvalidOperationException>(() => side.Finish());
        Assert.Contains(nameof(Faulty), e.StackTrace);
        fail = false;
        side.Start();
        side.Finish();
        // Wait swallows a fault: the caller is already failing.
        fail = true;
        side.Start();
        side.Wait();
        fail = false;
        side.Start();
        side.Finish();
    }

    static void Faulty() => throw new InvalidOperationException("broken component");

    [Fact]
    public void What_the_work_allocates_is_reported_and_a_second_start_without_finish_is_refused()
    {
        object? keep = null;
        using var side = new SideWork("test", () => keep = new byte[10_000]);
        if (!side.Threaded) return;
        side.Start();
        Assert.Throws<InvalidOperationException>(() => side.Start());
        Thread.Sleep(30);
        long bytes = side.Finish();
        Assert.False(side.RanInline);
        Assert.InRange(bytes, 10_000, 20_000);
        Assert.NotNull(keep);
    }
}
