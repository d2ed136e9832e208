using Klondike.Desktop.Platform;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Scene;
using Klondike.Services.Platform;
using Klondike.Sound;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Desktop;

internal static class Program
{
    private static void Main()
    {
        // One game per data folder: a second one would overwrite the first one's records with its own. It learns so
        // before the window, the graphics or the sound are touched, so nothing of theirs can hold up its leaving.
        using var store = PreferenceStore.ClaimDefault();
        if (store.IsHeldElsewhere)
        {
            using var loggers = LogSetup.CreateDefault();
            Log.Warning($"Klondike is already running with its data in '{DataDirectory.Path}'; this copy closes without opening a window.");
            return;
        }

        Play(store);
    }

    private static void Play(PreferenceStore store)
    {
        // Both change the process's environment, which is only safe while no other thread reads it.
        ComposeTable.LeaveEmpty();
        SoftwareRenderer.Configure();
        PlatformBridge.Current = new GamePadVibrator();
        // What needs neither the window nor its GL context is made on other cores while they come up: the sounds (they
        // need nothing else and take longest), the log, the fonts, the sound system, the records and the pictures, then the scene.
        var sounds = Task.Run(SoundLibrary.Create);
        var log = Task.Run(static () =>
        {
            var factory = LogSetup.CreateDefault();
            StartupClock.Mark("log");
            return factory;
        });
        // Loading the GL driver holds the dynamic loader's lock for some 30 ms, which would hold up the log's first native calls.
        _ = log.ContinueWith(static _ => GraphicsDriverPreload.Load(), TaskScheduler.Default);
        var fonts = log.ContinueWith(static _ => FontLibrary.Load(), TaskScheduler.Default);
        var audio = log.ContinueWith(static _ => SoundEffectAudioBackend.Create(), TaskScheduler.Default);
        var table = log.ContinueWith(_ => BuildTable(TableAssets.Load(store, sounds)), TaskScheduler.Default);
        var window = new DesktopGame(() => table.GetAwaiter().GetResult()) { Fonts = fonts, Audio = audio, SceneBuilding = table };
        using var ending = new ExitDeadline(log.GetAwaiter().GetResult());
        using var game = window;
        StartupClock.Mark("window, GL context and log");
        using (QuitSignals.Install(game.Exit)) game.Run();

        // The records were saved as the window closed: the folder is free for the next game while the libraries shut down.
        store.Dispose();
        ending.Start();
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
