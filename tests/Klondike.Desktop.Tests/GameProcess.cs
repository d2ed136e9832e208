using System.Diagnostics;
using System.Text;

namespace Klondike.Desktop.Tests;

/// <summary>The real game in a process of its own, over a data folder of the test's own; killed on dispose if still running.</summary>
internal sealed class GameProcess : IDisposable
{
    private const string DataHomeVariable = "XDG_DATA_HOME";

    private readonly Process _process;
    private readonly Task<string> _output;

    private GameProcess(Process process)
    {
        _process = process;
        _output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>The lines the game wrote to the console; waits for it to end.</summary>
    public string[] OutputLines => _output.Result.Split('\n');

    /// <summary>
    /// Starts the game with <c>XDG_DATA_HOME</c> at <paramref name="dataHome"/> (its files go to "klondike" under it), and
    /// without <c>DISPLAY</c> unless <paramref name="display"/>; <paramref name="preload"/> names a native library loaded first.
    /// </summary>
    public static GameProcess Start(string dataHome, string audioDrivers = "null", bool display = true, string? preload = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Klondike.Desktop.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(program);
        info.Environment[DataHomeVariable] = dataHome;
        info.Environment["ALSOFT_DRIVERS"] = audioDrivers;
        if (!display) info.Environment.Remove("DISPLAY");
        if (preload is not null) info.Environment["LD_PRELOAD"] = preload;
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>The processes still running with their data in <paramref name="dataHome"/>, found by their environment.</summary>
    public static int[] RunningOn(string dataHome)
    {
        var entry = Encoding.UTF8.GetBytes(DataHomeVariable + "=" + dataHome + "\0");
        var found = new List<int>();
        foreach (var folder in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var id)) continue;
            try
            {
                if (File.ReadAllBytes(Path.Combine(folder, "environ")).AsSpan().IndexOf(entry) >= 0) found.Add(id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone already, or not ours to read.
            }
        }

        return [.. found];
    }

    /// <summary>Kills the process of that id, if it still runs.</summary>
    public static void Kill(int id)
    {
        try
        {
            using var process = Process.GetProcessById(id);
            process.Kill();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // It ended on its own.
        }
    }

    public bool WaitForExit(int milliseconds) => _process.WaitForExit(milliseconds);

    public void Kill() => _process.Kill();

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }
}
