using Klondike.Art;

namespace Klondike.Tests.Art;

public sealed class FontFilesTests
{
    [Fact]
    public void Every_font_ships_with_its_licence()
    {
        Assert.All([FontFiles.Regular, FontFiles.Bold, FontFiles.Italic, FontFiles.BoldItalic, FontFiles.Symbol], path => Assert.True(File.Exists(path), path));
        Assert.True(File.Exists(Path.Combine(FontFiles.Directory, "DejaVu-LICENSE.txt")));
        Assert.True(File.Exists(Path.Combine(FontFiles.Directory, "Symbola-LICENSE.txt")));
    }

    [Theory]
    [InlineData(0x1F3C6)] // trophy
    [InlineData(0x1F6D1)] // stop sign
    [InlineData(0x2728)] // sparkles
    [InlineData(0x1F0CF)] // joker
    public void Symbol_font_has_the_emoji_of_the_messages(int codepoint)
    {
        using var symbols = FontFace.Load(FontFiles.Symbol);
        using var text = FontFace.Load(FontFiles.Regular);

        Assert.NotNull(symbols);
        Assert.True(symbols.HasGlyph(codepoint));
        Assert.NotNull(text);
        Assert.True(text.HasGlyph('A'));
    }

    [Fact]
    public void A_file_that_is_no_font_is_logged_and_gives_nothing()
    {
        using var log = new LogCapture();
        var path = Path.Combine(Path.GetTempPath(), $"not-a-font-{Environment.ProcessId}.ttf");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]);
        try
        {
            Assert.Null(FontFace.Load(path));
            Assert.Null(FontFace.Load(path + ".missing"));
            Assert.Equal(2, log.Errors.Count());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
