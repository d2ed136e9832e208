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
        PlatformBridge.Current = new GamePadVibrator();
        using var game = new DesktopGame(BuildTable);
        game.Run();
    }

    /// <summary>The player's stored records, then the table scene with its pictures and sounds.</summary>
    internal static void BuildTable()
    {
        Preferences.Use(PreferenceStore.OpenDefault());
        // The sounds are made on another core while the pictures are drawn.
        var sounds = Task.Run(SoundLibrary.Create);
        var art = ArtLibrary.Create();
        CodeBuiltOverlays.Register(Runtime.Current);
        GameScene.Load(art, sounds.GetAwaiter().GetResult());
    }
}
