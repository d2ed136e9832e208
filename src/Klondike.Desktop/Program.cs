using Klondike.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Klondike.Desktop;

internal static class Program
{
    private static void Main()
    {
        using var loggers = LoggerFactory.Create(builder => builder.AddSimpleConsole(o => o.SingleLine = true));
        Log.Use(loggers.CreateLogger("Klondike"));
        using var game = new DesktopGame(DemoScene.Build);
        game.Run();
    }
}
