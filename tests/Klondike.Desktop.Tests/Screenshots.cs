using Klondike.Engine.Rendering;

namespace Klondike.Desktop.Tests;

/// <summary>Where the window tests keep their pictures.</summary>
internal static class Screenshots
{
    /// <summary>Set to 1 to refresh the pictures kept with the sources in docs/screenshots.</summary>
    public const string UpdateVariable = "KLONDIKE_UPDATE_SCREENSHOTS";

    public static void Save(Texture shot, string name) => PngFile.Write(Path.Combine(Folder(), name), shot);

    private static string Folder()
    {
        if (Environment.GetEnvironmentVariable(UpdateVariable) != "1") return AppContext.BaseDirectory;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Klondike.sln"))) dir = dir.Parent;
        var target = dir is null ? AppContext.BaseDirectory : Path.Combine(dir.FullName, "docs", "screenshots");
        Directory.CreateDirectory(target);
        return target;
    }
}
