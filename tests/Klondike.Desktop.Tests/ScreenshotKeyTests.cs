/*
 * Sends real F12 key taps to the game window through Xdo and checks the PNG files and log lines
 * that follow. The data folder is redirected to a temporary one first, so the files can be counted
 * from zero, and is restored and deleted at the end.
 */
using Klondike.Engine.Logging;

namespace Klondike.Desktop.Tests;

public sealed class ScreenshotKeyTests
{
    [WindowFact]
    public void Every_quick_F12_tap_writes_a_screenshot_beside_the_log_and_the_log_says_where()
    {
        var window = GameWindow.Shared;
        window.Reset();
        var data = Directory.CreateTempSubdirectory("klondike-f12-").FullName;
        var folder = Path.Combine(data, "klondike");
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
        try
        {
            using var log = new LogCapture();
            var id = Xdo.WindowOf(window.ProcessId);
            // No window manager hands out the keyboard: a window another test opened and closed may have kept it.
            Xdo.Run("windowfocus", "--sync", id);
            Xdo.Run("mousemove", "--window", id, "200", "200");
            window.WaitFrames(3);

            for (var tap = 1; tap <= 3; tap++)
            {
                // Press and release back to back: both land between two frames.
                Xdo.Run("key", "F12");
                // The loop variable is shared by all passes, so the lambda gets its own copy.
                var expected = tap;
                // Waits for at least this many files; the exact check three frames later catches a
                // tap that writes two.
                window.WaitUntil(() => Shots(folder).Length >= expected);
                window.WaitFrames(3);
                Assert.Equal(tap, Shots(folder).Length);
            }

            foreach (var shot in Shots(folder))
            {
                Assert.True(new FileInfo(shot).Length > 0);
                Assert.True(log.Contains("Screenshot written to " + shot), "the log does not name " + shot);
            }
        }
        finally
        {
            // A null previous value removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The folder may not exist before the first screenshot, which counts as no files.
    /// </summary>
    private static string[] Shots(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "klondike-*.png") : [];
}
