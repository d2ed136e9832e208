using System.Diagnostics;

namespace Klondike.Desktop.Tests;

/// <summary>The real game in a process of its own, over a data folder of the test's own; killed on dispose if still running.</summary>
internal sealed class GameProcess : IDisposable
{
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

    /// <summary>Starts the game with <c>XDG_DATA_HOME</c> at <paramref name="dataHome"/> (its files go to "klondike" under it).</summary>
    public static GameProcess Start(string dataHome, string audioDrivers = "null")
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Klondike.Desktop.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(program);
        info.Environment["XDG_DATA_HOME"] = dataHome;
        info.Environment["ALSOFT_DRIVERS"] = audioDrivers;
        return new GameProcess(Process.Start(info)!);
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
