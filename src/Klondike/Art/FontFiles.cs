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

    public static string Bold => Path.Combine(Directory, BoldFile);
    public static string Symbol => Path.Combine(Directory, SymbolFile);
}
