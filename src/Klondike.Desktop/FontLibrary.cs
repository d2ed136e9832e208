using FontStashSharp;
using Klondike.Art;
using Klondike.Engine.Logging;

namespace Klondike.Desktop;

/// <summary>The four DejaVu Sans styles, each backed by Symbola for the symbols and emoji DejaVu lacks.</summary>
internal sealed class FontLibrary : IDisposable
{
    // The glyphs a screen shows fit in a small atlas; another one is added when it fills.
    private const int AtlasSize = 511;

    private static readonly string[] SystemFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/truetype/ancient-scripts",
    ];

    private readonly FontSystem?[] _styles = new FontSystem?[4];
    private readonly SharedFontLoader _loader = new();

    private FontLibrary()
    {
    }

    /// <summary>False when no font file was found; text is then measured approximately and not drawn.</summary>
    public bool HasFonts => _styles[0] is not null;

    /// <summary>Loads the fonts shipped beside the program, else the system's copies.</summary>
    public static FontLibrary Load() => Load([FontFiles.Directory, .. SystemFolders]);

    public static FontLibrary Load(IReadOnlyList<string> folders)
    {
        var library = new FontLibrary();
        var symbols = ReadFont(folders, FontFiles.SymbolFile);
        var regular = ReadFont(folders, FontFiles.RegularFile);
        if (regular is null)
        {
            Log.Warning("No font found (" + FontFiles.RegularFile + " in " + string.Join(", ", folders) + "); text will not be drawn.");
            return library;
        }

        if (symbols is null) Log.Warning("Symbol font " + FontFiles.SymbolFile + " not found; emoji will not be drawn.");
        library._styles[0] = library.MakeSystem(regular, symbols);
        library._styles[1] = library.MakeSystem(ReadFont(folders, FontFiles.BoldFile) ?? regular, symbols);
        library._styles[2] = library.MakeSystem(ReadFont(folders, FontFiles.ItalicFile) ?? regular, symbols);
        library._styles[3] = library.MakeSystem(ReadFont(folders, FontFiles.BoldItalicFile) ?? regular, symbols);
        return library;
    }

    /// <summary>The font of one style at a size in pixels; null when there are no fonts.</summary>
    public DynamicSpriteFont? Get(float fontSize, bool bold, bool italic)
    {
        var system = _styles[(bold ? 1 : 0) + (italic ? 2 : 0)];
        if (system is null || !(fontSize > 0f)) return null;
        return system.GetFont(fontSize);
    }

    public void Dispose()
    {
        foreach (var system in _styles) system?.Dispose();
        _loader.Dispose();
    }

    private FontSystem MakeSystem(byte[] main, byte[]? fallback)
    {
        var system = new FontSystem(new FontSystemSettings { TextureWidth = AtlasSize, TextureHeight = AtlasSize, FontLoader = _loader });
        system.AddFont(main);
        if (fallback is not null) system.AddFont(fallback);
        return system;
    }

    private static byte[]? ReadFont(IReadOnlyList<string> folders, string file)
    {
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, file);
            if (!File.Exists(path)) continue;
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not read font " + path + ": " + e.Message);
            }
        }

        return null;
    }
}
