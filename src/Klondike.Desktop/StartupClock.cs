using System.Diagnostics;
using Klondike.Engine.Logging;

namespace Klondike.Desktop;

/// <summary>Time since the process started, for the start-up's debug lines and the first picture's line.</summary>
internal static class StartupClock
{
    private static readonly DateTime Started = Process.GetCurrentProcess().StartTime;

    public static double Milliseconds => (DateTime.Now - Started).TotalMilliseconds;

    /// <summary>Logs at debug level that a step of the start-up has finished.</summary>
    public static void Mark(string step)
    {
        if (Log.IsDebugEnabled) Log.Debug("Start-up: " + step + " at " + Milliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }
}
