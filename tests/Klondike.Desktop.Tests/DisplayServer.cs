using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Klondike.Desktop.Tests;

/// <summary>Makes sure there is an X display for the window tests: the one given, or an Xvfb of our own.</summary>
internal static class DisplayServer
{
    private static readonly Lazy<string?> Problem = new(Prepare);
    private static Process? _xvfb;

    /// <summary>Null when a display is ready; else why the window tests are skipped.</summary>
    public static string? SkipReason => Problem.Value;

    /// <summary>Sets a variable for this process's native code too (SDL and OpenAL read the C environment).</summary>
    public static void SetEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        _ = setenv(name, value, 1);
    }

    private static string? Prepare()
    {
        // No sound card here: OpenAL's null output keeps the audio path real but silent.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) SetEnvironment("ALSOFT_DRIVERS", "null");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return "No DISPLAY is set and Xvfb is not installed: the real-window tests cannot run.";
        for (var display = 90; display < 200; display++)
        {
            if (IsTaken(display)) continue;
            var started = Start(xvfb, display);
            if (started is null) continue;
            _xvfb = started;
            SetEnvironment("DISPLAY", ":" + display);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return null;
        }

        return "Could not start Xvfb on any free display number.";
    }

    // The screen is big enough for the widest and the tallest windows the tests make.
    private static Process? Start(string xvfb, int display)
    {
        var info = new ProcessStartInfo(xvfb, $":{display} -screen 0 4200x4200x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var process = Process.Start(info);
        if (process is null) return null;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (File.Exists($"/tmp/.X11-unix/X{display}")) return process;
            if (process.HasExited) return null;
            Thread.Sleep(20);
        }

        process.Kill();
        return null;
    }

    // A display is taken while the server named in its lock file lives; Xvfb clears the files a killed one left behind.
    private static bool IsTaken(int display)
    {
        var lockFile = $"/tmp/.X{display}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{display}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    // Asked to stop, Xvfb removes its lock file and socket; killed outright it would leave them taken.
    private static void Stop()
    {
        if (_xvfb is null || _xvfb.HasExited) return;
        _ = kill(_xvfb.Id, SigTerm);
        if (!_xvfb.WaitForExit(2000)) _xvfb.Kill();
    }

    internal static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", CharSet = CharSet.Ansi)]
#pragma warning disable CA2101, SYSLIB1054 // plain ASCII names and values; a one-off call
    private static extern int setenv(string name, string value, int overwrite);
#pragma warning restore CA2101, SYSLIB1054
}
