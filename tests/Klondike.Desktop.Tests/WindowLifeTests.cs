/*
 * Checks how the game reacts to focus changes, to closing and to a second copy on the same data
 * folder. The focus test drives the window shared by the test run, inside the test process, and
 * reads a probe behaviour through the game thread. The others start the game as separate
 * processes, each test over a fresh data folder, and judge them by exit code, console lines and
 * the files left behind. They wait for a process to exit, with a time limit, before reading its
 * output, because that read blocks until the output ends.
 */
using System.Diagnostics;
using Klondike.Engine.Core;

namespace Klondike.Desktop.Tests;

public sealed class WindowLifeTests
{
    [WindowFact]
    public void Losing_and_regaining_the_focus_tells_behaviours_focus_and_pause()
    {
        var window = GameWindow.Shared;
        LifeProbe? probe = null;
        // Reset returns only after the game thread has built the scene, so the probe is set from
        // here on.
        window.Reset(() => probe = new GameObject("Probe").AddComponent<LifeProbe>());
        var id = Xdo.WindowOf(window.ProcessId);
        // The window must hold the focus first; otherwise the later wait for an inactive game
        // could pass without any change having happened.
        Xdo.Run("windowfocus", "--sync", id);
        window.WaitUntil(() => window.Game.IsActive);
        // Drops whatever the setup itself caused, so the list holds only the loss and return of
        // focus below. It runs on the game thread, where the callbacks add to the list.
        window.Invoke(_ => probe!.Events.Clear());

        X11.DropFocus();
        window.WaitUntil(() => !window.Game.IsActive);
        Xdo.Run("windowfocus", "--sync", id);
        window.WaitUntil(() => window.Game.IsActive);

        // The whole sequence is compared, so a repeated, missing or swapped callback fails: focus
        // is told before pause, both when leaving and when returning.
        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], window.Invoke(_ => probe!.Events.ToArray()));
    }

    [WindowFact]
    public void Closing_the_window_quits_cleanly_saves_in_its_own_data_folder_and_a_missing_sound_device_costs_one_warning()
    {
        var dataHome = TestDataHome.NewFolder();
        using var game = GameProcess.Start(dataHome, audioDrivers: "no-such-driver");
        var id = Xdo.WindowOf(game.Id);
        Thread.Sleep(500);

        X11.RequestClose(id);

        // The limit comes before OutputLines, which would otherwise wait without end on a game
        // that hangs.
        Assert.True(game.WaitForExit(10_000), "the game did not quit");
        var lines = game.OutputLines;
        Assert.Equal(0, game.ExitCode);
        Assert.Single(lines, l => l.Contains("No audio device", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("the game quits", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("fail", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(dataHome, "klondike", "prefs.json")), "the match was not saved in the game's data folder");
        Assert.Contains("the game quits", File.ReadAllText(Path.Combine(dataHome, "klondike", "klondike.log")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_game_whose_exit_hangs_still_ends_a_few_seconds_after_it_quits_with_its_records_saved_and_says_so()
    {
        var dataHome = TestDataHome.NewFolder();
        var folder = Path.Combine(dataHome, "klondike");
        using var game = GameProcess.Start(dataHome, preload: HangingExitLibrary());
        var id = Xdo.WindowOf(game.Id);
        Thread.Sleep(500);

        X11.RequestClose(id);

        Assert.True(game.WaitForExit(30_000), "the game did not end");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.OutputLines, l => l.Contains("its records are saved and it ends now", StringComparison.Ordinal));
        Assert.Contains("its records are saved and it ends now", File.ReadAllText(Path.Combine(folder, "klondike.log")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")), "the match was not saved");
        // Finds processes by the data folder in their environment, so a child that inherited it
        // counts as well as the game itself.
        Assert.Empty(GameProcess.RunningOn(dataHome));
    }

    [WindowFact]
    public void A_second_game_on_one_data_folder_says_the_game_is_already_running_and_closes_and_a_killed_game_holds_nothing()
    {
        var dataHome = TestDataHome.NewFolder();
        var log = Path.Combine(dataHome, "klondike", "klondike.log");
        using var first = GameProcess.Start(dataHome);
        // Waiting for the first window makes sure the first game is up before the second one
        // starts on its folder.
        Xdo.WindowOf(first.Id);

        using (var second = GameProcess.Start(dataHome))
        {
            Assert.True(second.WaitForExit(20_000), "the second game did not close");
            Assert.Equal(0, second.ExitCode);
            Assert.Contains(second.OutputLines, l => l.Contains("already running", StringComparison.Ordinal));
        }

        Assert.False(first.HasExited);
        Assert.Contains("already running", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Path.Combine(dataHome, "klondike"), "*.tmp"));

        first.Kill();
        // The killed process must be gone before the next start, or the next game could still meet
        // a running one.
        first.WaitForExit(10_000);
        using var next = GameProcess.Start(dataHome);
        Xdo.WindowOf(next.Id);
        Assert.False(next.HasExited);
    }

    [WindowFact]
    public void Second_games_started_on_a_held_folder_while_the_cores_are_busy_each_close_at_once_without_a_display_and_none_is_left()
    {
        const int Tries = 50;
        const int HangMilliseconds = 10_000;
        var dataHome = TestDataHome.NewFolder();
        var folder = Path.Combine(dataHome, "klondike");
        using var first = GameProcess.Start(dataHome);
        Xdo.WindowOf(first.Id);
        // Failures are collected instead of asserted at once, so that the first game is closed and
        // leftovers are killed before the test can fail.
        var failures = new List<string>();

        using (new BusyCores())
        {
            for (var i = 1; i <= Tries; i++)
            {
                // Without a display a copy that reached for the window would fail instead of closing cleanly.
                using var second = GameProcess.Start(dataHome, display: false);
                // A copy that hangs is only noted, without reading its output, and is killed when
                // disposed at the end of this round.
                if (!second.WaitForExit(HangMilliseconds)) failures.Add($"copy {i} was still running after {HangMilliseconds} ms");
                else if (second.ExitCode != 0 || !second.OutputLines.Any(l => l.Contains("closes without opening a window", StringComparison.Ordinal)))
                    failures.Add($"copy {i} exited with {second.ExitCode}: {string.Join(" | ", second.OutputLines)}");
            }
        }

        Assert.False(first.HasExited, "the first game ended");
        X11.RequestClose(Xdo.WindowOf(first.Id));
        Assert.True(first.WaitForExit(20_000), "the first game did not quit");
        // The list is taken before the kills, so the check below still reports what had been left
        // running.
        var left = GameProcess.RunningOn(dataHome);
        foreach (var id in left) GameProcess.Kill(id);
        Assert.Empty(failures);
        Assert.Empty(left);
        Assert.Equal(0, first.ExitCode);
        // One line per copy: 50 tries must give exactly 50, so a copy that closes without logging,
        // or logs twice, fails.
        Assert.Equal(Tries, File.ReadLines(Path.Combine(folder, "klondike.log")).Count(l => l.Contains("is already running", StringComparison.Ordinal)));
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")), "the first game did not save");
    }

    /// <summary>A native library whose exit handler never returns, as a graphics or sound library's shutdown that hangs.</summary>
    private static string HangingExitLibrary()
    {
        var compiler = DisplayServer.FindOnPath("cc") ?? DisplayServer.FindOnPath("clang") ?? DisplayServer.FindOnPath("gcc")
            ?? throw new InvalidOperationException("This test builds a small native library and needs cc, clang or gcc.");
        var folder = TestDataHome.NewFolder();
        var source = Path.Combine(folder, "hang.c");
        var library = Path.Combine(folder, "libhang.so");
        // The destructor runs when the process exits normally. pause returns after a handled
        // signal, hence the endless loop around it.
        File.WriteAllText(source, "#include <unistd.h>\n__attribute__((destructor)) static void hang(void) { for (;;) pause(); }\n");
        using var build = Process.Start(new ProcessStartInfo(compiler, ["-shared", "-fPIC", "-o", library, source]) { RedirectStandardError = true })!;
        // Read to the end before waiting: a compiler blocked on a full error pipe would never
        // exit.
        var error = build.StandardError.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException("The hanging library did not build: " + error);
        return library;
    }

    /// <summary>Keeps every core spinning until disposed.</summary>
    private sealed class BusyCores : IDisposable
    {
        private readonly Thread[] _threads;
        /// <summary>
        /// Volatile, so the spinning threads see the change made by the disposing thread.
        /// </summary>
        private volatile bool _stop;

        public BusyCores()
        {
            // One thread per logical processor, in the background so that they cannot keep the
            // test process alive.
            _threads = [.. Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(Spin) { IsBackground = true })];
            foreach (var thread in _threads) thread.Start();
        }

        public void Dispose()
        {
            // Must be set before the joins, which return only once each loop has ended.
            _stop = true;
            foreach (var thread in _threads) thread.Join();
        }

        private void Spin()
        {
            while (!_stop) Thread.SpinWait(1000);
        }
    }

    /// <summary>
    /// Records the callbacks in the order they arrive, as text such as "focus False", for the focus
    /// test to compare.
    /// </summary>
    private sealed class LifeProbe : Behaviour
    {
        public List<string> Events { get; } = [];

        protected override void OnApplicationFocus(bool focused) => Events.Add("focus " + focused);

        protected override void OnApplicationPause(bool paused) => Events.Add("pause " + paused);
    }
}
