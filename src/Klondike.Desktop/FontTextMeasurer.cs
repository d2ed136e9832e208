using System.Numerics;
using System.Text;
using Klondike.Engine.Rendering;

namespace Klondike.Desktop;

/// <summary>Measures text with the real fonts, so labels lay out as they will be drawn.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;
    private readonly ApproximateTextMeasurer _fallback = new();
    private readonly StringBuilder _buffer = new();

    public FontTextMeasurer(FontLibrary fonts)
    {
        _fonts = fonts;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic)
    {
        var font = _fonts.Get(fontSize, bold, italic);
        if (font is null) return _fallback.Measure(text, fontSize, bold, italic);
        _buffer.Clear().Append(text);
        var size = font.MeasureString(_buffer);
        return new Vector2(size.X, font.LineHeight);
    }

    public float LineHeight(float fontSize)
    {
        var font = _fonts.Get(fontSize, false, false);
        return font?.LineHeight ?? _fallback.LineHeight(fontSize);
    }
}
