/*
 * Places the text parsed into Rich as positioned runs in a rectangle. Rich must be parsed first;
 * Layout then picks a font size, Flow breaks the text into lines at that size, and BuildRuns turns
 * the lines into Runs. Automatic sizing calls Flow repeatedly as a trial. Each Flow overwrites the
 * shared advances and lines, so the flow at the chosen size must come last before the runs are
 * built. Preferred also overwrites them but leaves Runs alone.
 */
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Engine.UI;

/// <summary>Flows parsed rich text into lines inside a rectangle: word wrapping, alignment and automatic sizing.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Slack for float rounding, so text exactly as wide or high as the rectangle still fits.
    /// </summary>
    private const float Epsilon = 0.01f;
    /// <summary>
    /// Twelve halvings shrink a range of 40 to about 0.01, the step FitSize rounds to.
    /// </summary>
    private const int FitSteps = 12;

    /// <summary>
    /// One advance per character of Rich, at the same index.
    /// </summary>
    private readonly List<float> _advances = [];
    private readonly List<Line> _lines = [];

    public RichText Rich { get; } = new();

    public List<LaidRun> Runs { get; } = [];

    /// <summary>The font size the last layout used (the fitted one when sizing automatically).</summary>
    public float FontSize { get; private set; }

    public void Layout(ITextMeasurer measurer, in TextSettings settings, RectF rect)
    {
        var size = settings.AutoSize ? FitSize(measurer, settings, rect) : settings.FontSize;
        FontSize = size;
        var flow = Flow(measurer, settings, size, rect.Width, settings.Wrap);
        BuildRuns(measurer, settings, rect, size, flow.Height);
    }

    /// <summary>Width of the longest line without wrapping, and height when wrapped at the given width.</summary>
    public (float Width, float Height) Preferred(ITextMeasurer measurer, in TextSettings settings, float wrapWidth)
    {
        // Infinite width with wrapping off leaves only the explicit line breaks.
        var width = Flow(measurer, settings, settings.FontSize, float.PositiveInfinity, false).Width;
        var height = Flow(measurer, settings, settings.FontSize, wrapWidth, settings.Wrap).Height;
        return (width, height);
    }

    private float FitSize(ITextMeasurer measurer, in TextSettings settings, RectF rect)
    {
        var min = MathF.Min(settings.FontSizeMin, settings.FontSizeMax);
        var max = MathF.Max(settings.FontSizeMin, settings.FontSizeMax);
        if (Fits(measurer, settings, max, rect)) return max;
        // Bisection: hi is a size known not to fit, and lo is the largest that did or else the
        // minimum. The minimum is never tested, so it is the result even when the text overflows
        // at it.
        float lo = min, hi = max;
        for (var step = 0; step < FitSteps; step++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(measurer, settings, mid, rect)) lo = mid;
            else hi = mid;
        }
        // Rounding down rather than to nearest keeps the result from exceeding the size that
        // fitted.
        return MathF.Floor(lo * 100f) / 100f;
    }

    private bool Fits(ITextMeasurer measurer, in TextSettings settings, float size, RectF rect)
    {
        var flow = Flow(measurer, settings, size, rect.Width, settings.Wrap);
        // A size that splits a word is refused even if the lines fit, so automatic sizing prefers
        // smaller text to broken words.
        return !flow.BrokeWord && flow.Width <= rect.Width + Epsilon && flow.Height <= rect.Height + Epsilon;
    }

    private FlowResult Flow(ITextMeasurer measurer, in TextSettings settings, float baseSize, float width, bool wrap)
    {
        _lines.Clear();
        var n = Rich.Length;
        if (n == 0) return default;
        MeasureAdvances(measurer, settings, baseSize);

        var result = new FlowResult();
        int start = 0, lastBreak = -1, i = 0;
        var x = 0f;
        while (i <= n)
        {
            // The end of the text closes a line as a newline does, so "a\n" gives two lines, the
            // second empty.
            if (i == n || Rich[i] == '\n')
            {
                EndLine(measurer, baseSize, start, i, ref result);
                start = i + 1;
                x = 0f;
                lastBreak = -1;
                i++;
                continue;
            }
            var c = Rich[i];
            var advance = _advances[i];
            // Spaces may hang past the edge, since EndLine trims them, and i > start keeps at
            // least one character on a line so that a very narrow width still makes progress.
            if (wrap && c != ' ' && i > start && x + advance > width + Epsilon)
            {
                // With advances of 10 and a width of 50, "abc defg" overflows at 'e'. The break
                // after the space ends the line as "abc", and the next starts at 'd' with x = 10.
                if (lastBreak > start)
                {
                    EndLine(measurer, baseSize, start, lastBreak, ref result);
                    start = lastBreak;
                }
                else
                {
                    EndLine(measurer, baseSize, start, i, ref result);
                    start = i;
                    result.BrokeWord = true;
                }
                x = Sum(start, i);
                lastBreak = -1;
                // The same character is tried again on the new line; if it still overflows with no
                // space to break at, the word itself is split.
                continue;
            }
            x += advance;
            if (c == ' ') lastBreak = i + 1;
            i++;
        }
        return result;
    }

    private void MeasureAdvances(ITextMeasurer measurer, in TextSettings settings, float baseSize)
    {
        _advances.Clear();
        Span<char> pair = stackalloc char[2];
        for (var i = 0; i < Rich.Length; i++)
        {
            var c = Rich[i];
            if (c == '\n')
            {
                _advances.Add(0f);
                continue;
            }
            var style = Rich.StyleAt(i);
            var length = 1;
            pair[0] = c;
            // A character outside the basic plane (an emoji) is measured whole; its second half advances nothing.
            if (char.IsHighSurrogate(c) && i + 1 < Rich.Length && char.IsLowSurrogate(Rich[i + 1]))
            {
                pair[1] = Rich[i + 1];
                length = 2;
            }
            _advances.Add(measurer.Measure(pair[..length], style.SizeFor(baseSize), settings.Bold || style.Bold, settings.Italic || style.Italic).X);
            if (length == 2)
            {
                _advances.Add(0f);
                i++;
            }
        }
    }

    private void EndLine(ITextMeasurer measurer, float baseSize, int start, int end, ref FlowResult result)
    {
        var visibleEnd = end;
        while (visibleEnd > start && Rich[visibleEnd - 1] == ' ') visibleEnd--;
        var height = 0f;
        for (var i = start; i < end; i++) height = MathF.Max(height, measurer.LineHeight(Rich.StyleAt(i).SizeFor(baseSize)));
        // The first character decides the line's alignment, so an align tag in mid-line takes
        // effect from the next line. A last line with no characters uses the style left open at
        // the end.
        var first = start < Rich.Length ? Rich.StyleAt(start) : Rich.TrailingStyle;
        // An empty line keeps the height of its style instead of collapsing.
        if (height <= 0f) height = measurer.LineHeight(first.SizeFor(baseSize));
        var width = Sum(start, visibleEnd);
        _lines.Add(new Line(start, visibleEnd, width, height, first.Align));
        result.Width = MathF.Max(result.Width, width);
        result.Height += height;
    }

    private void BuildRuns(ITextMeasurer measurer, in TextSettings settings, RectF rect, float baseSize, float blockHeight)
    {
        Runs.Clear();
        // Y grows upwards: a block 40 high centred in a rectangle 100 high starts 30 below the top
        // edge. A block too high for the rectangle gives a negative gap and, when centred, spills
        // over both edges equally.
        var top = rect.YMax - (rect.Height - blockHeight) * VerticalFactor(settings.Alignment);
        foreach (var line in _lines)
        {
            var x = rect.X + (rect.Width - line.Width) * HorizontalFactor(line.Align ?? Horizontal(settings.Alignment));
            var i = line.Start;
            while (i < line.End)
            {
                var styleIndex = Rich.StyleIndexAt(i);
                var end = i;
                while (end < line.End && Rich.StyleIndexAt(end) == styleIndex) end++;
                var width = Sum(i, end);
                var style = Rich.Style(styleIndex);
                var size = style.SizeFor(baseSize);
                var height = measurer.LineHeight(size);
                // Blank runs draw nothing and are left out, but their width still moves x on.
                if (!IsBlank(i, end))
                {
                    // A run lower than its line is moved down by the difference so that the
                    // bottoms line up: 20 high in a line of 30 starts 10 lower.
                    Runs.Add(new LaidRun(Rich.Slice(i, end - i), x, top - (line.Height - height), width, height, size,
                        settings.Bold || style.Bold, settings.Italic || style.Italic, style.Color));
                }
                x += width;
                i = end;
            }
            top -= line.Height;
        }
    }

    private bool IsBlank(int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            if (!char.IsWhiteSpace(Rich[i])) return false;
        }
        return true;
    }

    private float Sum(int start, int end)
    {
        var sum = 0f;
        for (var i = start; i < end; i++) sum += _advances[i];
        return sum;
    }

    /// <summary>
    /// TextAlignment lists three rows of three, so the remainder is the column and the quotient in
    /// VerticalFactor the row: BottomRight, 8, gives column 2 and factor 1. Reordering either enum
    /// breaks this.
    /// </summary>
    private static HorizontalAlignment Horizontal(TextAlignment a) => (HorizontalAlignment)((int)a % 3);

    private static float HorizontalFactor(HorizontalAlignment a) => a switch
    {
        HorizontalAlignment.Center => 0.5f,
        HorizontalAlignment.Right => 1f,
        _ => 0f,
    };

    private static float VerticalFactor(TextAlignment a) => ((int)a / 3) * 0.5f;

    private readonly record struct Line(int Start, int End, float Width, float Height, HorizontalAlignment? Align);

    private struct FlowResult
    {
        public float Width;
        public float Height;
        public bool BrokeWord;
    }
}
