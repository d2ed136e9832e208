using System.Buffers.Binary;
using Klondike.Engine.Logging;
using StbTrueTypeSharp;

namespace Klondike.Art;

/// <summary>One TrueType font, rasterised into coverage masks (one byte per pixel, top row first).</summary>
public sealed unsafe class FontFace : IDisposable
{
    private const int TableDirectoryStart = 12;
    private const int TableRecordSize = 16;

    private readonly StbTrueType.stbtt_fontinfo _info;
    private byte[] _scratch = new byte[64 * 64];

    private FontFace(StbTrueType.stbtt_fontinfo info, string path)
    {
        _info = info;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Loads a font file; a missing or unreadable file is logged and gives null.</summary>
    public static FontFace? Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font file {path} could not be read: {e.Message}");
            return null;
        }

        if (!HasWholeTableDirectory(data))
        {
            Log.Error($"Font file {path} is not a usable TrueType font: its table directory does not fit in the file.");
            return null;
        }

        StbTrueType.stbtt_fontinfo? info = null;
        try
        {
            info = StbTrueType.CreateFont(data, 0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The font library reports a font it cannot use with a plain Exception, among others.
            Log.Error($"Font file {path} is not a usable TrueType font: {e.Message}");
            return null;
        }

        if (info is null)
        {
            Log.Error($"Font file {path} is not a usable TrueType font.");
            return null;
        }

        return new FontFace(info, path);
    }

    // The font library reads the table directory and the tables it names without checking the file's length.
    private static bool HasWholeTableDirectory(byte[] data)
    {
        var start = 0;
        if (data.Length >= 16 && data.AsSpan(0, 4).SequenceEqual("ttcf"u8)) start = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12)), int.MaxValue);
        if (data.Length < start + (long)TableDirectoryStart) return false;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
        if (data.Length < start + TableDirectoryStart + (long)TableRecordSize * tables) return false;
        for (var i = 0; i < tables; i++)
        {
            var record = data.AsSpan(start + TableDirectoryStart + TableRecordSize * i, TableRecordSize);
            var end = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (end > data.Length) return false;
        }

        return true;
    }

    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    /// <summary>Height of a capital H in font units.</summary>
    public int CapHeightUnits
    {
        get
        {
            int x0, y0, x1, y1;
            var glyph = StbTrueType.stbtt_FindGlyphIndex(_info, 'H');
            return StbTrueType.stbtt_GetGlyphBox(_info, glyph, &x0, &y0, &x1, &y1) != 0 ? y1 - y0 : 1;
        }
    }

    /// <summary>
    /// Draws a line of text into the mask, centred horizontally and with its capital letters centred vertically,
    /// capitals <paramref name="capHeight"/> pixels tall; squeezed sideways when wider than <paramref name="maxWidth"/>.
    /// </summary>
    public void DrawTextCentred(string text, byte[] mask, int width, int height, float capHeight, float maxWidth) =>
        DrawText(text, mask, width, height, capHeight, maxWidth, null);

    /// <summary>Draws a line whose ink starts at <paramref name="left"/> (or is centred when null), narrowed to <paramref name="maxWidth"/>.</summary>
    public void DrawText(string text, byte[] mask, int width, int height, float capHeight, float maxWidth, float? left)
    {
        var scaleY = capHeight / CapHeightUnits;
        var advanceUnits = MeasureUnits(text, out var inkLeft, out var inkRight);
        if (advanceUnits <= 0) return;
        var inkWidth = (inkRight - inkLeft) * scaleY;
        var scaleX = inkWidth > maxWidth ? scaleY * maxWidth / inkWidth : scaleY;

        var originX = left is { } x ? x - inkLeft * scaleX : width * 0.5f - (inkLeft + inkRight) * 0.5f * scaleX;
        var baseline = height * 0.5f + capHeight * 0.5f;
        var penUnits = 0;
        var previous = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = StbTrueType.stbtt_FindGlyphIndex(_info, rune.Value);
            if (previous != 0) penUnits += StbTrueType.stbtt_GetGlyphKernAdvance(_info, previous, glyph);
            DrawGlyph(glyph, mask, width, height, originX + penUnits * scaleX, baseline, scaleX, scaleY);
            int advance, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
            penUnits += advance;
            previous = glyph;
        }
    }

    /// <summary>Draws one glyph scaled to fill the mask less a margin on every side, centred on its ink; false when the font lacks it.</summary>
    public bool DrawGlyphFitted(int codepoint, byte[] mask, int width, int height, float margin)
    {
        var glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        if (glyph == 0) return false;
        int x0, y0, x1, y1;
        if (StbTrueType.stbtt_GetGlyphBox(_info, glyph, &x0, &y0, &x1, &y1) == 0) return false;
        var scale = MathF.Min((width - 2 * margin) / (x1 - x0), (height - 2 * margin) / (y1 - y0));
        var originX = width * 0.5f - (x0 + x1) * 0.5f * scale;
        var baseline = height * 0.5f + (y0 + y1) * 0.5f * scale;
        DrawGlyph(glyph, mask, width, height, originX, baseline, scale, scale);
        return true;
    }

    private int MeasureUnits(string text, out int inkLeft, out int inkRight)
    {
        inkLeft = int.MaxValue;
        inkRight = int.MinValue;
        var pen = 0;
        var previous = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = StbTrueType.stbtt_FindGlyphIndex(_info, rune.Value);
            if (previous != 0) pen += StbTrueType.stbtt_GetGlyphKernAdvance(_info, previous, glyph);
            int x0, y0, x1, y1;
            if (StbTrueType.stbtt_GetGlyphBox(_info, glyph, &x0, &y0, &x1, &y1) != 0)
            {
                inkLeft = Math.Min(inkLeft, pen + x0);
                inkRight = Math.Max(inkRight, pen + x1);
            }

            int advance, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
            pen += advance;
            previous = glyph;
        }

        if (inkLeft > inkRight) inkLeft = inkRight = 0;
        return pen;
    }

    // Renders into a scratch buffer first: stb writes the whole glyph box, which may reach past the mask's edges.
    private void DrawGlyph(int glyph, byte[] mask, int width, int height, float penX, float baseline, float scaleX, float scaleY)
    {
        var originX = MathF.Floor(penX);
        var originY = MathF.Floor(baseline);
        var shiftX = penX - originX;
        var shiftY = baseline - originY;
        int bx0, by0, bx1, by1;
        StbTrueType.stbtt_GetGlyphBitmapBoxSubpixel(_info, glyph, scaleX, scaleY, shiftX, shiftY, &bx0, &by0, &bx1, &by1);
        var gw = bx1 - bx0;
        var gh = by1 - by0;
        if (gw <= 0 || gh <= 0) return;
        if (_scratch.Length < gw * gh) _scratch = new byte[gw * gh];
        Array.Clear(_scratch, 0, gw * gh);
        fixed (byte* scratch = _scratch)
        {
            StbTrueType.stbtt_MakeGlyphBitmapSubpixel(_info, scratch, gw, gh, gw, scaleX, scaleY, shiftX, shiftY, glyph);
        }

        var left = (int)originX + bx0;
        var top = (int)originY + by0;
        for (var y = 0; y < gh; y++)
        {
            var my = top + y;
            if (my < 0 || my >= height) continue;
            for (var x = 0; x < gw; x++)
            {
                var mx = left + x;
                if (mx < 0 || mx >= width) continue;
                var value = _scratch[y * gw + x];
                ref var target = ref mask[my * width + mx];
                if (value > target) target = value;
            }
        }
    }

    public void Dispose() => _info.Dispose();
}
