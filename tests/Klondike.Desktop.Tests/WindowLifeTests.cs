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
        window.Reset(() => probe = new GameObject("Probe").AddComponent<LifeProbe>());
        var id = Xdo.WindowOf(window.ProcessId);
        Xdo.Run("windowfocus", "--sync", id);
        window.WaitUntil(() => window.Game.IsActive);
        window.Invoke(_ => probe!.Events.Clear());

        X11.DropFocus();
        window.WaitUntil(() => !window.Game.IsActive);
        Xdo.Run("windowfocus", "--sync", id);
        window.WaitUntil(() => window.Game.IsActive);

        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], window.Invoke(_ => probe!.Events.ToArray()));
    }

    [WindowFact]
    public void Closing_the_window_quits_cleanly_and_a_missing_sound_device_costs_one_warning()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Klondike.Desktop.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(program);
        info.Environment["ALSOFT_DRIVERS"] = "no-such-driver";
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        try
        {
            var id = Xdo.WindowOf(game.Id);
            Thread.Sleep(500);

            X11.RequestClose(id);

            Assert.True(game.WaitForExit(10_000), "the game did not quit");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        var lines = output.Result.Split('\n');
        Assert.Equal(0, game.ExitCode);
        Assert.Single(lines, l => l.Contains("No audio device", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("the game quits", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("fail", StringComparison.Ordinal));
    }

    private sealed class LifeProbe : Behaviour
    {
        public List<string> Events { get; } = [];

        protected override void OnApplicationFocus(bool focused) => Events.Add("focus " + focused);

        protected override void OnApplicationPause(bool paused) => Events.Add("pause " + paused);
    }
}
