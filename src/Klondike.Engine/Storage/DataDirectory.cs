namespace Klondike.Engine.Storage;

/// <summary>Where the game keeps its files: <c>$XDG_DATA_HOME/klondike</c>, else <c>~/.local/share/klondike</c>.</summary>
public static class DataDirectory
{
    private const string AppFolder = "klondike";

    public static string Path =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? xdgDataHome, string home)
    {
        // The base directory spec says a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome))
        {
            return System.IO.Path.Combine(xdgDataHome, AppFolder);
        }
        return System.IO.Path.Combine(home, ".local", "share", AppFolder);
    }
}
