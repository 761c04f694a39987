using BenchmarkDotNet.Running;

namespace Bench;

// Entry point: pick benchmarks with --filter, e.g. --filter '*Nav*'.
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
