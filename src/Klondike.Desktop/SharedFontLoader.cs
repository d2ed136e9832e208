using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Klondike.Desktop;

/// <summary>
/// Loads each font file once for all the font systems that use it: the rasteriser copies a font into memory of its
/// own, so the symbol font that backs every style would otherwise be held once per style.
/// </summary>
internal sealed class SharedFontLoader : IFontLoader, IDisposable
{
    private readonly IFontLoader _inner = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
    private readonly Dictionary<byte[], IFontSource> _loaded = new(ReferenceEqualityComparer.Instance);

    public IFontSource Load(byte[] data)
    {
        if (!_loaded.TryGetValue(data, out var source))
        {
            source = _inner.Load(data);
            _loaded.Add(data, source);
        }

        return new Borrowed(source);
    }

    public void Dispose()
    {
        foreach (var source in _loaded.Values) source.Dispose();
        _loaded.Clear();
    }

    // Each font system disposes its sources; the shared one goes only with the loader.
    private sealed class Borrowed(IFontSource source) : IFontSource
    {
        public int? GetGlyphId(int codepoint) => source.GetGlyphId(codepoint);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            source.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            source.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            source.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            source.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void Dispose()
        {
        }
    }
}
