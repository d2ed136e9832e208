/*
 * Checks FontTextMeasurer with the fonts that FontLibrary.Load finds and with none at all. Widths
 * and heights are checked as ranges or against one another, so no test is tied to the exact
 * figures of one font. With no fonts loaded the measurer must agree with ApproximateTextMeasurer.
 */
using Klondike.Engine.Rendering;

namespace Klondike.Desktop.Tests;

public sealed class FontTextMeasurerTests
{
    [Fact]
    public void Real_metrics_tell_styles_and_symbols_apart()
    {
        using var fonts = FontLibrary.Load();
        // Without fonts the figures below would be approximations, and a failure there would not
        // say why.
        Assert.True(fonts.HasFonts);
        var measurer = new FontTextMeasurer(fonts);

        var regular = measurer.Measure("Great Job!", 40, false, false);
        var bold = measurer.Measure("Great Job!", 40, true, false);
        var narrow = measurer.Measure("iiii", 40, false, false);
        var wide = measurer.Measure("WWWW", 40, false, false);
        var trophy = measurer.Measure("🏆", 40, false, false);

        Assert.True(bold.X > regular.X, $"bold {bold.X} wider than regular {regular.X}");
        Assert.True(wide.X > 2 * narrow.X, "proportional widths");
        Assert.InRange(trophy.X, 20f, 60f);
        Assert.InRange(measurer.LineHeight(40), 40f, 60f);
        Assert.Equal(measurer.LineHeight(40), regular.Y);
        // Width must scale with size: twice the width at 30 matches the width at 60 to within 2.
        Assert.Equal(2 * measurer.Measure("ab", 30, false, true).X, measurer.Measure("ab", 60, false, true).X, 2f);
    }

    [Fact]
    public void Halves_of_a_symbol_measured_one_char_at_a_time_add_up_to_about_the_symbol()
    {
        using var fonts = FontLibrary.Load();
        var measurer = new FontTextMeasurer(fonts);
        var trophy = "🏆";

        // The symbol is a surrogate pair, two chars in UTF-16, so each span holds half a
        // character.
        var first = measurer.Measure(trophy.AsSpan(0, 1), 40, false, false).X;
        var second = measurer.Measure(trophy.AsSpan(1, 1), 40, false, false).X;

        Assert.Equal(measurer.Measure(trophy, 40, false, false).X, first + second, 12f);
        // A stray low surrogate adds nothing to the width.
        Assert.Equal(measurer.Measure("a", 40, false, false).X, measurer.Measure("a\udc00", 40, false, false).X);
    }

    [Fact]
    public void Without_font_files_text_is_measured_approximately_and_a_warning_says_where_it_looked()
    {
        // Capturing starts before Load, so that a warning logged while loading is caught.
        using var log = new LogCapture();
        using var fonts = FontLibrary.Load(["/nonexistent/fonts"]);
        var measurer = new FontTextMeasurer(fonts);

        Assert.False(fonts.HasFonts);
        Assert.Equal(new ApproximateTextMeasurer().Measure("abc", 20, false, false), measurer.Measure("abc", 20, false, false));
        Assert.Contains("/nonexistent/fonts", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }
}
