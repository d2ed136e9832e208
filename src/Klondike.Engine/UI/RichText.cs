/*
 * Turns marked-up text into a flat list of characters, each with an index into a list of styles.
 * Parse scans the text once; recognised tags change the open-tag state, and Append stamps each
 * visible character with the style that state gives at that moment. The accessors read what the
 * last Parse left, so an instance can be reused, but a new Parse replaces the earlier result.
 * TextLayout reads it by index to measure, wrap and cut runs.
 */
using System.Globalization;
using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>
/// Splits label text into visible characters and the style of each: &lt;b&gt;, &lt;i&gt;, &lt;size=N%&gt; (or pixels),
/// &lt;color=#RRGGBB[AA]&gt;, &lt;align=left|center|right&gt;, their closing tags, &lt;br&gt; and line breaks.
/// Anything else in angle brackets is shown as written.
/// </summary>
internal sealed class RichText
{
    private readonly List<char> _chars = [];
    /// <summary>
    /// Runs parallel to _chars: entry i is the index in _styles of character i's style, so both
    /// lists must grow together.
    /// </summary>
    private readonly List<int> _styleOf = [];
    private readonly List<TextStyle> _styles = [];
    /// <summary>
    /// Size, colour and alignment keep a stack of open values, because a closing tag must bring
    /// back the enclosing one; bold and italic need only a depth.
    /// </summary>
    private readonly List<(float Scale, float Absolute)> _sizes = [];
    private readonly List<Color> _colors = [];
    private readonly List<HorizontalAlignment> _aligns = [];
    private int _bold;
    private int _italic;

    public int Length => _chars.Count;

    public char this[int index] => _chars[index];

    public TextStyle StyleAt(int index) => _styles[_styleOf[index]];

    public int StyleIndexAt(int index) => _styleOf[index];

    public TextStyle Style(int styleIndex) => _styles[styleIndex];

    /// <summary>The style in force after the last character (for an empty last line).</summary>
    public TextStyle TrailingStyle => Current();

    public string Slice(int start, int length)
    {
        if (length <= 0) return "";
        // Short slices are built on the stack; longer ones go to the heap so that a long label
        // cannot exhaust the stack.
        Span<char> buffer = length <= 256 ? stackalloc char[length] : new char[length];
        for (var i = 0; i < length; i++) buffer[i] = _chars[start + i];
        return new string(buffer);
    }

    public void Parse(string? text, bool rich)
    {
        _chars.Clear();
        _styleOf.Clear();
        _styles.Clear();
        _sizes.Clear();
        _colors.Clear();
        _aligns.Clear();
        _bold = 0;
        _italic = 0;
        if (string.IsNullOrEmpty(text)) return;

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // A rejected or unclosed tag shows only its '<' here, and scanning resumes right
                // after it. In "<x<b>" the candidate "x<b" fails, "<x" is shown, and "<b>" then
                // still applies.
                if (close > i && ApplyTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            // Dropping the carriage return makes "\r\n" count as one line break.
            if (c == '\r')
            {
                i++;
                continue;
            }
            Append(c);
            i++;
        }
    }

    private void Append(char c)
    {
        var style = Current();
        // A style is added only when it differs from the last one, so neighbouring characters
        // share an index exactly when their styles are equal. Returning to an earlier style adds a
        // new entry.
        if (_styles.Count == 0 || _styles[^1] != style) _styles.Add(style);
        _chars.Add(c);
        _styleOf.Add(_styles.Count - 1);
    }

    private TextStyle Current()
    {
        // The innermost size wins and sizes do not multiply: 50% inside 50% is still half the base
        // size, not a quarter.
        var size = _sizes.Count > 0 ? _sizes[^1] : (1f, 0f);
        return new TextStyle(
            size.Item1,
            size.Item2,
            _colors.Count > 0 ? _colors[^1] : null,
            _bold > 0,
            _italic > 0,
            _aligns.Count > 0 ? _aligns[^1] : null);
    }

    /// <summary>
    /// True means the tag was consumed and stays hidden; false makes Parse show it as text. A
    /// closing tag with nothing open is still consumed, while a size, colour or alignment that
    /// cannot be read is not.
    /// </summary>
    private bool ApplyTag(ReadOnlySpan<char> tag)
    {
        tag = tag.Trim();
        if (Is(tag, "b")) return Push(ref _bold);
        if (Is(tag, "/b")) return Pop(ref _bold);
        if (Is(tag, "i")) return Push(ref _italic);
        if (Is(tag, "/i")) return Pop(ref _italic);
        if (Is(tag, "br"))
        {
            Append('\n');
            return true;
        }
        if (Is(tag, "/size")) return PopLast(_sizes);
        if (Is(tag, "/color")) return PopLast(_colors);
        if (Is(tag, "/align")) return PopLast(_aligns);
        if (Value(tag, "size") is { } size) return PushSize(size);
        if (Value(tag, "color") is { } color) return PushColor(color);
        if (Value(tag, "align") is { } align) return PushAlign(align);
        return false;
    }

    private bool PushSize(string value)
    {
        var percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
        // The invariant culture keeps "1.5" readable whatever the user's decimal separator.
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n < 0f) return false;
        // "150%" is stored as (1.5, 0) and "24" or "24px" as (1, 24); an absolute size above zero
        // overrides the scale in TextStyle.SizeFor.
        _sizes.Add(percent ? (n / 100f, 0f) : (1f, n));
        return true;
    }

    private bool PushColor(string value)
    {
        if (Color.FromHex(value) is not { } color) return false;
        _colors.Add(color);
        return true;
    }

    private bool PushAlign(string value)
    {
        HorizontalAlignment? align = value.ToLowerInvariant() switch
        {
            "left" => HorizontalAlignment.Left,
            "center" => HorizontalAlignment.Center,
            "right" => HorizontalAlignment.Right,
            _ => null,
        };
        if (align is null) return false;
        _aligns.Add(align.Value);
        return true;
    }

    private static bool Push(ref int depth)
    {
        depth++;
        return true;
    }

    private static bool Pop(ref int depth)
    {
        // The depth stops at zero, so a stray closing tag cannot cancel a later opening one.
        if (depth > 0) depth--;
        return true;
    }

    private static bool PopLast<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static string? Value(ReadOnlySpan<char> tag, string name)
    {
        // At least one character must follow the name and '='. Checking for '=' next turns away
        // longer names such as "sizes=3", while "size = 50%" passes.
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return null;
        var value = rest[1..].Trim().Trim('"').Trim('\'');
        return value.Length == 0 ? null : value.ToString();
    }
}
