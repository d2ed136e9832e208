using System.Globalization;
using System.Runtime.InteropServices;
using Klondike.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Klondike.Desktop;

/// <summary>
/// Holds the game's log to the end and bounds that end once the main loop is over and the records are saved. The
/// graphics and sound libraries shut down on threads of their own, as they are let go and again as the process exits,
/// and one that never finishes would leave a game without a window running for ever: <see cref="Grace"/> after
/// <see cref="Start"/> the process ends all the same, with its exit code, once the log says so.
/// </summary>
internal sealed class ExitDeadline(ILoggerFactory log) : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly object _lock = new();
    private ILoggerFactory? _log = log;

    /// <summary>Starts counting down.</summary>
    public void Start() => new Thread(Watch) { IsBackground = true, Name = "Exit deadline" }.Start();

    /// <summary>Closes the log, which writes out what it still holds; the line of a forced end opens it again.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _log?.Dispose();
            _log = null;
        }
    }

    private void Watch()
    {
        Thread.Sleep(Grace);
        var code = Environment.ExitCode;
        lock (_lock)
        {
            var log = _log ?? LogSetup.CreateDefault();
            Log.Warning("The game had not ended " + Grace.TotalSeconds.ToString(CultureInfo.InvariantCulture)
                + " s after it quit, held up in the graphics or sound library's shutdown; its records are saved and it ends now.");
            log.Dispose();
            Console.Out.Flush();
            End(code);
        }
    }

    // The runtime's own exit would run the libraries' exit handlers, which may be what hangs.
    private static void End(int code)
    {
        if (OperatingSystem.IsWindows()) Environment.Exit(code);
        else ExitNow(code);
    }

#pragma warning disable SYSLIB1054 // one call, at the very end
    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int code);
#pragma warning restore SYSLIB1054
}
