using Platform;
using Xunit;

namespace Tests.Core;

public sealed class CodeWarmupTests
{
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
        CodeWarmup.Compile([typeof(Probe), typeof(List<>), typeof(CodeWarmupTests)]);
        Assert.Equal(0, probeInitialised);
        Assert.Equal(4, Probe.Twice(2));
        Assert.Equal(1, probeInitialised);
    }
}
