/*
 * Drives the real game window from outside, with xdotool and raw X requests, and checks how the
 * engine and the game process answer. The focus test works on the shared window and reads its
 * probe through Invoke. The two others start game processes of their own on a new data folder and
 * judge them by exit code, output lines and the files left there.
 */
using Klondike.Engine.Core;

namespace Klondike.Desktop.Tests;

public sealed class WindowLifeTests
{
    [WindowFact]
    public void Losing_and_regaining_the_focus_tells_behaviours_focus_and_pause()
    {
        var window = GameWindow.Shared;
        LifeProbe? probe = null;
        window.Reset(() => probe = new GameObject("Probe").AddComponent<LifeProbe>());
        var id = Xdo.WindowOf(window.ProcessId);
        Xdo.Run("windowfocus", "--sync", id);
        window.WaitUntil(() => window.Game.IsActive);
        // Cleared only once the window is known to be active, so the events of first gaining the
        // focus don't count among the four expected.
        window.Invoke(_ => probe!.Events.Clear());

        X11.DropFocus();
        // Without this wait the focus could come back before the game had noticed losing it.
        window.WaitUntil(() => !window.Game.IsActive);
        Xdo.Run("windowfocus", "--sync", id);
        window.WaitUntil(() => window.Game.IsActive);

        // A change is told as focus first, then pause with the opposite value: losing the focus
        // gives "focus False" and "pause True".
        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], window.Invoke(_ => probe!.Events.ToArray()));
    }

    [WindowFact]
    public void Closing_the_window_quits_cleanly_saves_in_its_own_data_folder_and_a_missing_sound_device_costs_one_warning()
    {
        var dataHome = TestDataHome.NewFolder();
        // A driver name that doesn't exist forces the path without sound; the game must still run,
        // and Single below fails on a second warning as well as on none.
        using var game = GameProcess.Start(dataHome, audioDrivers: "no-such-driver");
        var id = Xdo.WindowOf(game.Id);
        Thread.Sleep(500);

        X11.RequestClose(id);

        // Waited for first, because the exit code and the saved files are final only after the
        // process has ended.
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
    public void A_second_game_on_one_data_folder_says_the_game_is_already_running_and_closes_and_a_killed_game_holds_nothing()
    {
        var dataHome = TestDataHome.NewFolder();
        var log = Path.Combine(dataHome, "klondike", "klondike.log");
        using var first = GameProcess.Start(dataHome);
        // Called for its wait, not its result: the second game must start only when the first
        // already shows its window.
        Xdo.WindowOf(first.Id);

        using (var second = GameProcess.Start(dataHome))
        {
            Assert.True(second.WaitForExit(20_000), "the second game did not close");
            Assert.Equal(0, second.ExitCode);
            Assert.Contains(second.OutputLines, l => l.Contains("already running", StringComparison.Ordinal));
        }

        // The second game must leave the first one running, and its message must reach the log in
        // the folder they share.
        Assert.False(first.HasExited);
        Assert.Contains("already running", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Path.Combine(dataHome, "klondike"), "*.tmp"));

        // A killed process gets no chance to clean up, so the next game's window shows that
        // nothing left in the folder blocks a start.
        first.Kill();
        first.WaitForExit(10_000);
        using var next = GameProcess.Start(dataHome);
        Xdo.WindowOf(next.Id);
        Assert.False(next.HasExited);
    }

    private sealed class LifeProbe : Behaviour
    {
        public List<string> Events { get; } = [];

        protected override void OnApplicationFocus(bool focused) => Events.Add("focus " + focused);

        protected override void OnApplicationPause(bool paused) => Events.Add("pause " + paused);
    }
}
