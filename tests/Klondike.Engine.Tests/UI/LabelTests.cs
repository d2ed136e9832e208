/*
 * Checks how Label turns marked-up text into runs, each with its text, style, size and position,
 * and how wrapping, alignment and automatic sizing shape them. MakeLabel resets the runtime and
 * puts a label of a given size on a fresh canvas; a test then sets properties and reads Runs or
 * ResolvedFontSize, which must reflect the latest values. Expected widths are built from
 * ApproximateTextMeasurer's fixed width per character, and heights from a line of 1.2 em. One test
 * swaps the shared TextMeasure.Current and has to put it back.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.UI;

public sealed class LabelTests
{
    private const float Em = ApproximateTextMeasurer.CharWidthEm;
    /// <summary>
    /// Has to stay the same hex value as the color tag in the counter test below.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#FFD700")!.Value;

    [Fact]
    public void The_counter_markup_gives_one_bold_gold_run_at_120_percent()
    {
        var label = MakeLabel("<size=120%><color=#FFD700><b>12</b></color></size>", new Vector2(300f, 100f));
        label.FontSize = 40f;

        var run = Assert.Single(label.Runs);
        Assert.Equal("12", run.Text);
        Assert.Equal(48f, run.FontSize, 0.001f);
        Assert.True(run.Bold);
        Assert.False(run.Italic);
        Assert.Equal(Gold, run.Color);
    }

    [Fact]
    public void Tags_split_runs_close_in_order_and_unknown_tags_stay_as_text()
    {
        // The 36 expected below is the label's default size, as no FontSize is set here; the 50%
        // tag halves it to 18 for D alone, while the italic opened before C still applies.
        var label = MakeLabel("<b>A</b>B<i>C<size=50%>D</size></i><u>E", new Vector2(1000f, 100f));

        Assert.Equal(
            [("A", true, false, 36f), ("B", false, false, 36f), ("C", false, true, 36f), ("D", false, true, 18f), ("<u>E", false, false, 36f)],
            label.Runs.Select(r => (r.Text, r.Bold, r.Italic, r.FontSize)));
    }

    [Fact]
    public void Line_breaks_and_align_center_place_each_line_in_the_rectangle()
    {
        // The leaderboard row: a centred first line and a smaller second one, top left aligned otherwise.
        var label = MakeLabel("<align=center>1ST   <b>10</b>\n<size=50%>02:05</size></align>", new Vector2(400f, 200f));
        label.FontSize = 20f;
        var runs = label.Runs;

        // Eight characters: "1ST", three spaces and "10". The spaces count towards the width, and
        // the bold digits are as wide as plain ones. X and Top are measured from the rectangle's
        // centre, so a centred line starts at minus half its width.
        var firstLineWidth = 8 * Em * 20f;
        Assert.Equal(-firstLineWidth / 2f, runs[0].X, 0.01f);
        Assert.Equal(100f, runs[0].Top, 0.01f);
        var second = runs.Single(r => r.Text == "02:05");
        Assert.Equal(-5 * Em * 10f / 2f, second.X, 0.01f);
        // The second line starts below the first line box (1.2 em of 20) and its own box is 1.2 em of 10.
        Assert.Equal(100f - 24f, second.Top, 0.01f);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, -100f, 50f)]
    [InlineData(TextAlignment.Center, -11f, 12f)]
    [InlineData(TextAlignment.BottomRight, 78f, -26f)]
    public void Alignment_places_the_text_block_in_its_rectangle(TextAlignment alignment, float x, float top)
    {
        // Two characters at size 20 are 22 wide and one line is 24 high. In a 200 x 100 box,
        // bottom right therefore starts at 100 - 22 = 78 with its top at -50 + 24 = -26.
        var label = MakeLabel("ab", new Vector2(200f, 100f));
        label.FontSize = 20f;
        label.Alignment = alignment;

        var run = Assert.Single(label.Runs);
        Assert.Equal(x, run.X, 0.01f);
        Assert.Equal(top, run.Top, 0.01f);
    }

    [Fact]
    public void Word_wrapping_breaks_between_words_and_breaks_a_word_only_when_it_is_longer_than_a_line()
    {
        // 10 px per character: a 55 px line holds five characters.
        var label = MakeLabel("aa bb cc abcdefgh", new Vector2(55f, 500f));
        label.FontSize = 10f / Em;

        Assert.Equal(["aa bb", "cc", "abcde", "fgh"], label.Runs.Select(r => r.Text));

        // Runs has already been read once, so this also checks that changing the property makes
        // the label lay its text out again.
        label.WordWrapping = false;
        Assert.Equal(["aa bb cc abcdefgh"], label.Runs.Select(r => r.Text));
    }

    [Theory]
    // 800 x 140 box, sizes 24 to 40: short text keeps the maximum, longer text shrinks, very long text stops at the minimum.
    [InlineData(10, 40f)]
    [InlineData(60, 24.2f)]
    [InlineData(400, 24f)]
    public void Automatic_sizing_takes_the_largest_size_between_the_bounds_that_fits(int characters, float expected)
    {
        // At 0.55 em per character, 60 characters need 33 times the font size, and 800 / 33 gives
        // about 24.2. Ten characters fit at 40, and 400 would not fit even at 24.
        var label = MakeLabel(new string('x', characters), new Vector2(800f, 140f));
        label.EnableAutoSizing = true;
        label.FontSizeMin = 24f;
        label.FontSizeMax = 40f;
        label.WordWrapping = false;

        Assert.Equal(expected, label.ResolvedFontSize, 0.1f);
    }

    [Fact]
    public void Automatic_sizing_with_wrapping_shrinks_until_the_lines_fit_the_height()
    {
        // At size 40 a line holds seven words, so 40 words take six lines of 48, or 288 in a box
        // 140 high. The size must therefore drop below the maximum.
        var label = MakeLabel(string.Join(' ', Enumerable.Repeat("word", 40)), new Vector2(800f, 140f));
        label.EnableAutoSizing = true;
        label.FontSizeMin = 10f;
        label.FontSizeMax = 40f;

        var size = label.ResolvedFontSize;
        Assert.InRange(size, 10f, 39f);
        // Without markup each wrapped line is one run, so the run count is the line count.
        var lines = label.Runs.Count;
        Assert.True(lines * 1.2f * size <= 140.01f, $"{lines} lines at {size}");
    }

    [Fact]
    public void An_emoji_is_measured_whole_and_never_split_across_lines()
    {
        var measurer = new RecordingMeasurer();
        // Current is static and outlives this test, so the finally block restores it even when an
        // assertion fails.
        var previous = TextMeasure.Current;
        TextMeasure.Current = measurer;
        try
        {
            var label = MakeLabel("Great Job! \U0001F3C6", new Vector2(1000f, 100f));

            Assert.Equal("Great Job! \U0001F3C6", string.Concat(label.Runs.Select(r => r.Text)));
            // The emoji is a surrogate pair of two chars; measuring one half alone would mean it
            // had been cut. This check would also pass if nothing were measured, so the next one
            // requires the whole pair.
            Assert.DoesNotContain(measurer.Measured, t => t.Length == 1 && char.IsSurrogate(t[0]));
            Assert.Contains("\U0001F3C6", measurer.Measured);
        }
        finally
        {
            TextMeasure.Current = previous;
        }
    }

    private sealed class RecordingMeasurer : ITextMeasurer
    {
        private readonly ApproximateTextMeasurer _inner = new();

        public List<string> Measured { get; } = [];

        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic)
        {
            // The span cannot be kept in a list, so its text is copied to a string before the call
            // is passed on.
            Measured.Add(text.ToString());
            return _inner.Measure(text, fontSize, bold, italic);
        }

        public float LineHeight(float fontSize) => _inner.LineHeight(fontSize);
    }

    private static Label MakeLabel(string text, Vector2 size)
    {
        Runtime.Reset();
        var canvas = Ui.Canvas();
        var label = Ui.Rect("Label", canvas.Transform, size).GameObject.AddComponent<Label>();
        label.Text = text;
        return label;
    }
}
