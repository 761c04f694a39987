/*
 * Checks that readying code ahead of time has no effect of its own: compiling a type must not run
 * its static constructor, and linking native calls must leave nothing to allocate when one is
 * first made. The nested types are probes that nothing else uses, because each test only means
 * something if its probe is untouched until then.
 */
using System.Runtime.InteropServices;
using Platform;
using Xunit;

namespace Tests.Core;

public sealed class CodeWarmupTests
{
    /// <summary>
    /// Kept outside Probe, since reading a static field of Probe would itself run the constructor
    /// being counted.
    /// </summary>
    static int probeInitialised;

    static class Probe
    {
#pragma warning disable CA1810 // the explicit static constructor is what the test watches
        static Probe() => probeInitialised++;
#pragma warning restore CA1810
        public static int Twice(int x) => 2 * x;
    }

    [Fact]
    public void Compiling_ahead_runs_none_of_the_code_not_even_a_static_constructor()
    {
        // An open generic such as List<> has no runnable code until its type arguments are known,
        // so it must be tolerated too.
        CodeWarmup.Compile([typeof(Probe), typeof(List<>), typeof(CodeWarmupTests)]);
        Assert.Equal(0, probeInitialised);
        Assert.Equal(4, Probe.Twice(2));
        Assert.Equal(1, probeInitialised);
    }

    // Native calls of this test's own, so that no other test has made their first call already.
    static class Native
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_GetPid")]
        public static extern int PidUnix();
        [DllImport("kernel32", EntryPoint = "GetCurrentProcessId")]
        public static extern int PidWindows();
        [DllImport("no-such-library-anywhere")]
        public static extern int Missing();
    }

    [Fact]
    public void A_native_call_readied_ahead_allocates_nothing_when_first_made_from_a_finally_and_a_missing_one_still_fails_when_made()
    {
        CodeWarmup.LinkNative([typeof(Native)]); // the other system's call and the missing library are passed over

        int pid = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { }
        finally { pid = OperatingSystem.IsWindows() ? Native.PidWindows() : Native.PidUnix(); }
        // Read before the asserts, so that only the native call is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Environment.ProcessId, pid);
        Assert.Equal(0, allocated);
        Assert.Throws<DllNotFoundException>(() => Native.Missing());
    }
}
