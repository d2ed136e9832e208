using Klondike.Art;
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
        using var loggers = LogSetup.CreateDefault();
        StartupClock.Mark("log");
        PlatformBridge.Current = new GamePadVibrator();
        using var game = new DesktopGame(BuildTable);
        using var signals = QuitSignals.Install(game.Exit);
        game.Run();
    }

    /// <summary>The player's stored records, then the table scene with its pictures and sounds.</summary>
    internal static void BuildTable()
    {
        Preferences.Use(PreferenceStore.OpenDefault());
        StartupClock.Mark("records");
        // The sounds are made on another core while the pictures are drawn.
        var sounds = Task.Run(SoundLibrary.Create);
        var art = ArtLibrary.Create();
        StartupClock.Mark("art");
        CodeBuiltOverlays.Register(Runtime.Current);
        var clips = sounds.GetAwaiter().GetResult();
        StartupClock.Mark("sounds");
        var scene = GameScene.Load(art, clips);
        Log.Info("The table is built; it opens on the " + scene.Services.GetRequiredService<GameState>().State.Value + " screen.");
    }
}
