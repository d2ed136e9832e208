namespace Klondike.Art;

/// <summary>The fonts shipped next to the game: DejaVu Sans in four styles, then Symbola for symbols and emoji.</summary>
public static class FontFiles
{
    public const string Folder = "Assets/Fonts";
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string ItalicFile = "DejaVuSans-Oblique.ttf";
    public const string BoldItalicFile = "DejaVuSans-BoldOblique.ttf";
    public const string SymbolFile = "Symbola_hint.ttf";

    public static string Directory => Path.Combine(AppContext.BaseDirectory, Folder);

    public static string Regular => Path.Combine(Directory, RegularFile);
    public static string Bold => Path.Combine(Directory, BoldFile);
    public static string Italic => Path.Combine(Directory, ItalicFile);
    public static string BoldItalic => Path.Combine(Directory, BoldItalicFile);
    public static string Symbol => Path.Combine(Directory, SymbolFile);

    /// <summary>Regular, bold, italic, bold italic, then the symbol fallback: the order in which a text renderer should try them.</summary>
    public static IReadOnlyList<string> FallbackChain { get; } = [Regular, Bold, Italic, BoldItalic, Symbol];

    /// <summary>The face for a style followed by the symbol fallback.</summary>
    public static IReadOnlyList<string> ChainFor(bool bold, bool italic) => [ForStyle(bold, italic), Symbol];

    public static string ForStyle(bool bold, bool italic) => (bold, italic) switch
    {
        (true, true) => BoldItalic,
        (true, false) => Bold,
        (false, true) => Italic,
        _ => Regular,
    };
}
