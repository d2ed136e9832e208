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
        var width = 0f;
        _buffer.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _buffer.Append(c).Append(text[++i]);
                continue;
            }

            // A lone half of a pair (broken text) would crash the font library: the first half
            // stands for a symbol about one em wide; the second adds nothing.
            if (char.IsHighSurrogate(c)) width += fontSize;
            else if (!char.IsLowSurrogate(c)) _buffer.Append(c);
        }

        if (_buffer.Length > 0) width += font.MeasureString(_buffer).X;
        return new Vector2(width, font.LineHeight);
    }

    public float LineHeight(float fontSize)
    {
        var font = _fonts.Get(fontSize, false, false);
        return font?.LineHeight ?? _fallback.LineHeight(fontSize);
    }
}
