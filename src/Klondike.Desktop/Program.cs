namespace Klondike.Desktop;

internal static class Program
{
    private static void Main()
    {
        using var game = new DesktopGame();
        game.Run();
    }
}
