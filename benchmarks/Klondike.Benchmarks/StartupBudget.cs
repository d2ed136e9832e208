using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Klondike.Benchmarks;

/// <summary>Generating the pictures and the sounds must each cost well under this at start-up.</summary>
internal static class StartupBudget
{
    public const string Category = "Startup";
    public const double Milliseconds = 100;

    /// <summary>Prints each start-up benchmark's mean against the budget; false when one is over it.</summary>
    public static bool Check(IEnumerable<Summary> summaries)
    {
        var within = true;
        foreach (var report in summaries.SelectMany(s => s.Reports))
        {
            if (!report.BenchmarkCase.Descriptor.Categories.Contains(Category) || report.ResultStatistics is null) continue;
            var mean = report.ResultStatistics.Mean / 1e6;
            var fits = mean < Milliseconds;
            within &= fits;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{report.BenchmarkCase.Descriptor.WorkloadMethod.Name} ({report.BenchmarkCase.Job.Id}): {mean:F1} ms of a {Milliseconds:F0} ms start-up budget{(fits ? "" : " - OVER BUDGET")}"));
        }

        return within;
    }
}
