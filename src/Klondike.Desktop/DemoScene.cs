namespace Klondike.Desktop;

/// <summary>A small table to look at until the game's own scene is wired in.</summary>
internal static class DemoScene
{
    public static void Build()
    {
    }
}
