using BenchmarkDotNet.Running;

namespace Klondike.Benchmarks;

/// <summary>Runs the benchmarks (all of them, or those the arguments pick, e.g. <c>--filter *Hint*</c>), then checks the start-up budget.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
        return StartupBudget.Check(summaries) ? 0 : 1;
    }
}
