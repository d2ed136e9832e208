using Klondike.Desktop.Platform;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Scene;
using Klondike.Services.Platform;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Desktop;

internal static class Program
{
    private static void Main()
    {
        // What needs neither the window nor its GL context is made on other cores while they come up.
        var log = Task.Run(static () =>
        {
            var factory = LogSetup.CreateDefault();
            StartupClock.Mark("log");
            return factory;
        });
        var fonts = log.ContinueWith(static _ => FontLibrary.Load(), TaskScheduler.Default);
        var assets = log.ContinueWith(static _ => TableAssets.Load(), TaskScheduler.Default);
        var window = new DesktopGame(() => BuildTable(assets.GetAwaiter().GetResult())) { Fonts = fonts };
        using var loggers = log.GetAwaiter().GetResult();
        using var game = window;
        StartupClock.Mark("window, GL context and log");
        PlatformBridge.Current = new GamePadVibrator();
        using var signals = QuitSignals.Install(game.Exit);
        game.Run();
    }

    /// <summary>The table scene, from the records, pictures and sounds made beside the window.</summary>
    internal static void BuildTable(TableAssets assets)
    {
        CodeBuiltOverlays.Register(Runtime.Current);
        var scene = GameScene.Load(assets.Art, assets.Clips);
        Log.Info("The table is built; it opens on the " + scene.Services.GetRequiredService<GameState>().State.Value + " screen.");
    }
}
