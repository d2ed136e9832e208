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
        PlatformBridge.Current = new GamePadVibrator();
        // What needs neither the window nor its GL context is made on other cores while they come up:
        // the log, the fonts, the sound system, the records, the pictures and the sounds, then the scene built from them.
        var log = Task.Run(static () =>
        {
            var factory = LogSetup.CreateDefault();
            StartupClock.Mark("log");
            return factory;
        });
        var fonts = log.ContinueWith(static _ => FontLibrary.Load(), TaskScheduler.Default);
        var audio = log.ContinueWith(static _ => SoundEffectAudioBackend.Create(), TaskScheduler.Default);
        var table = log.ContinueWith(static _ => BuildTable(TableAssets.Load()), TaskScheduler.Default);
        var window = new DesktopGame(() => table.GetAwaiter().GetResult()) { Fonts = fonts, Audio = audio, SceneBuilding = table };
        using var loggers = log.GetAwaiter().GetResult();
        using var game = window;
        StartupClock.Mark("window, GL context and log");
        using var signals = QuitSignals.Install(game.Exit);
        game.Run();
    }

    /// <summary>The table scene, from the records, pictures and sounds made beside the window.</summary>
    internal static void BuildTable(TableAssets assets)
    {
        CodeBuiltOverlays.Register(Runtime.Current);
        var scene = GameScene.Load(assets.Art, assets.Clips);
        StartupClock.Mark("scene built");
        Log.Info("The table is built; it opens on the " + scene.Services.GetRequiredService<GameState>().State.Value + " screen.");
    }
}
