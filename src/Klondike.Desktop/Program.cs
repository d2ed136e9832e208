using Klondike.Art;
using Klondike.Desktop.Platform;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Storage;
using Klondike.Presenters;
using Klondike.Scene;
using Klondike.Services.Platform;
using Klondike.Sound;

namespace Klondike.Desktop;

internal static class Program
{
    private static void Main()
    {
        using var loggers = LogSetup.CreateDefault();
        // One game per data folder: a second one would overwrite the first one's records with its own.
        using var store = PreferenceStore.OpenDefault();
        if (store.IsHeldElsewhere)
        {
            Log.Warning($"Klondike is already running with its data in '{DataDirectory.Path}'; this copy closes without opening a window.");
            return;
        }

        Preferences.Use(store);
        PlatformBridge.Current = new GamePadVibrator();
        using var game = new DesktopGame(BuildTable);
        game.Run();
    }

    /// <summary>The table scene with its pictures and sounds, over the player's stored records.</summary>
    internal static void BuildTable()
    {
        // The sounds are made on another core while the pictures are drawn.
        var sounds = Task.Run(SoundLibrary.Create);
        var art = ArtLibrary.Create();
        CodeBuiltOverlays.Register(Runtime.Current);
        GameScene.Load(art, sounds.GetAwaiter().GetResult());
    }
}
