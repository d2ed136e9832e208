/*
 * Checks that the font files and their licences are present, that the symbol font has the needed
 * glyphs, and that FontFace.Load answers unusable input with null and a logged error. The broken
 * fonts are written to temporary files and deleted in a finally block. TableDirectory builds the
 * bytes for most of them, so each case fails at a chosen point of the format.
 */
using Klondike.Art;

namespace Klondike.Tests.Art;

public sealed class FontFilesTests
{
    [Fact]
    public void Every_font_ships_with_its_licence()
    {
        Assert.All(
            [FontFiles.RegularFile, FontFiles.BoldFile, FontFiles.ItalicFile, FontFiles.BoldItalicFile, FontFiles.SymbolFile],
            file => Assert.True(File.Exists(Path.Combine(FontFiles.Directory, file)), file));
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
        // Three of these code points lie above 0xFFFF and do not fit in a char, hence the int. The
        // text font is loaded alongside to show that an ordinary letter is found too.
        using var symbols = FontFace.Load(FontFiles.Symbol);
        using var text = FontFace.Load(Path.Combine(FontFiles.Directory, FontFiles.RegularFile));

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
            // One error for the unreadable content and one for the missing file; neither call may
            // throw.
            Assert.Equal(2, log.Errors.Count());
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The directory is 108 bytes long. In the first case all six tables fit behind it; in the
    /// second the first table alone would end at 4204 in a file of 172 bytes. Forty bytes hold the
    /// header, one record and part of the next, and the last case stops halfway through the 12-byte
    /// header.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFonts => new()
    {
        // Whole tables but no map from code points to glyphs: the font library throws a plain Exception.
        { "no character map", TableDirectory(tableLength: 64, bytesAfterDirectory: 6 * 64) },
        { "tables past the end of the file", TableDirectory(tableLength: 4096, bytesAfterDirectory: 64) },
        { "a directory cut short", TableDirectory(tableLength: 64, bytesAfterDirectory: 0)[..40] },
        { "a header cut short", [0, 1, 0, 0, 0, 6] },
    };

    [Theory]
    [MemberData(nameof(UnusableFonts))]
    public void A_font_file_the_font_library_cannot_use_is_logged_and_gives_nothing(string kind, byte[] content)
    {
        using var log = new LogCapture();
        var path = Path.Combine(Path.GetTempPath(), $"unusable-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, content);
        try
        {
            Assert.Null(FontFace.Load(path));
            // One message must hold both the reason and the path, so that a reader of the log can
            // tell which file failed. The kind only labels a failing row.
            Assert.True(log.Errors.Any(e => e.Contains("is not a usable TrueType font", StringComparison.Ordinal) && e.Contains(path, StringComparison.Ordinal)), kind);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A TrueType table directory naming the six tables the font library needs, each of the given length, laid one after another.</summary>
    private static byte[] TableDirectory(int tableLength, int bytesAfterDirectory)
    {
        string[] tags = ["cmap", "glyf", "head", "hhea", "hmtx", "loca"];
        // A 12-byte header and 16 bytes for each of the six records: 12 + 96 = 108, which is also
        // where the first table starts.
        var directory = 12 + 16 * tags.Length;
        var data = new byte[directory + bytesAfterDirectory];
        // Numbers are big-endian: bytes 0 to 3 read 0x00010000, the TrueType version, and bytes 4
        // and 5 hold the table count.
        data[1] = 1;
        data[5] = (byte)tags.Length;
        for (var i = 0; i < tags.Length; i++)
        {
            var record = data.AsSpan(12 + 16 * i);
            System.Text.Encoding.ASCII.GetBytes(tags[i], record);
            // A record is tag, checksum, offset and length, four bytes each. The checksum stays
            // zero. With tables of 64 bytes the offsets run 108, 172, 236 and so on.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(record[8..], directory + tableLength * i);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(record[12..], tableLength);
        }

        return data;
    }
}
