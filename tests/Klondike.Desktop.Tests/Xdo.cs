using System.Diagnostics;

namespace Klondike.Desktop.Tests;

/// <summary>Real X input through xdotool, on the display the tests use.</summary>
internal static class Xdo
{
    public static bool Available => DisplayServer.FindOnPath("xdotool") is not null;

    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Arguments are added one by one, so one that contains spaces needs no quoting.
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        // Output is read before the wait for exit, because a child blocked on a full pipe would
        // not end.
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        return output.Trim();
    }

    /// <summary>The window a process shows, waiting for it to appear, looking again every <paramref name="pollMilliseconds"/>.</summary>
    public static string WindowOf(int processId, int pollMilliseconds = 50)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            try
            {
                var found = Run("search", "--onlyvisible", "--pid", processId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var first = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (first is not null) return first;
            }
            catch (InvalidOperationException)
            {
                // Not mapped yet: search exits with 1 when it finds nothing.
            }

            Thread.Sleep(pollMilliseconds);
        }

        throw new TimeoutException("No window found for process " + processId);
    }
}
