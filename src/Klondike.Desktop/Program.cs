using Klondike.Art;
using Klondike.Engine.Logging;
using Klondike.Engine.Storage;
using Klondike.Scene;
using Klondike.Sound;
using Microsoft.Extensions.Logging;

namespace Klondike.Desktop;

internal static class Program
{
    private static void Main()
    {
        using var loggers = LoggerFactory.Create(builder => builder.AddSimpleConsole(o => o.SingleLine = true));
        Log.Use(loggers.CreateLogger("Klondike"));
        using var game = new DesktopGame(BuildTable);
        game.Run();
    }

    /// <summary>The player's stored records, then the table scene with its pictures and sounds.</summary>
    internal static void BuildTable()
    {
        Preferences.Use(PreferenceStore.OpenDefault());
        GameScene.Load(ArtLibrary.Create(), SoundLibrary.Create());
    }
}
