/*
 * Pins the JSON text JsonRecords writes and its two ways of reading: Read, where one bad value
 * fails the whole text, and ReadReadable, which keeps what it can and names what it dropped.
 * Session and Sample are one record as text and as objects, so a change to either needs the same
 * change in the other.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Klondike.Engine.Storage;

namespace Klondike.Engine.Tests.Storage;

public sealed class JsonRecordsTests
{
    /// <summary>
    /// Members holding zero or false are spelled out, so options that leave out default values
    /// would break the match.
    /// </summary>
    private const string Session =
        "{\"Points\":-5,\"Moves\":3,\"Time\":61,\"Date\":\"05/31/24\",\"Piles\":[" +
        "{\"Type\":3,\"Index\":6,\"Cards\":[{\"Suit\":2,\"Rank\":12,\"IsFaceUp\":true},{\"Suit\":0,\"Rank\":0,\"IsFaceUp\":false}]}," +
        "{\"Type\":1,\"Index\":0,\"Cards\":[]}]}";

    public static TheoryData<string> Contexts => ["attribute", "options"];

    /// <summary>
    /// The first branch takes its settings from the context's own declaration, the second from
    /// CreateOptions at run time; running one test over both keeps the two in step.
    /// </summary>
    private static JsonTypeInfo<SessionRecord> Info(string context) =>
        context == "attribute" ? TestJsonContext.Default.SessionRecord : new TestJsonContext(JsonRecords.CreateOptions()).SessionRecord;

    /// <summary>
    /// The second card and the second pile's Index are left unset, to come out as 0 and false.
    /// </summary>
    private static SessionRecord Sample() => new()
    {
        Points = -5,
        Moves = 3,
        Time = 61,
        Date = "05/31/24",
        Piles =
        [
            new PileRecord
            {
                Type = 3,
                Index = 6,
                Cards = [new CardRecord { Suit = Suit.Heart, Rank = 12, IsFaceUp = true }, new CardRecord()],
            },
            new PileRecord { Type = 1, Cards = [] },
        ],
    };

    [Theory]
    [MemberData(nameof(Contexts))]
    public void A_record_is_written_compact_with_fields_in_declaration_order_and_enums_as_numbers(string context)
    {
        Assert.Equal(Session, JsonRecords.Write(Sample(), Info(context)));
    }

    [Fact]
    public void A_written_record_reads_back_to_the_same_text()
    {
        var read = JsonRecords.Read(Session, TestJsonContext.Default.SessionRecord);

        Assert.NotNull(read);
        // The 2 in the text must come back as the enum member. Comparing text again then covers
        // the nested members without needing equality on the record types.
        Assert.Equal(Suit.Heart, read.Piles![0].Cards![0].Suit);
        Assert.Equal(Session, JsonRecords.Write(read, TestJsonContext.Default.SessionRecord));
    }

    [Fact]
    public void Absent_members_keep_their_defaults_and_unknown_members_are_ignored()
    {
        // The unknown value nests an object in an array, so the reader has to skip a whole
        // subtree, and does so again inside a pile.
        const string json = "{\"Moves\":3,\"Unknown\":[1,{\"x\":\"y\"}],\"Piles\":[{\"Index\":2,\"Extra\":true}]}";

        var read = JsonRecords.Read(json, TestJsonContext.Default.SessionRecord)!;

        Assert.Equal((0, 3, 0, null), (read.Points, read.Moves, read.Time, read.Date));
        var pile = Assert.Single(read.Piles!);
        Assert.Equal((0, 2), (pile.Type, pile.Index));
        Assert.Null(pile.Cards);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("null")]
    public void Empty_text_or_null_is_no_record(string? json)
    {
        Assert.Null(JsonRecords.Read(json, TestJsonContext.Default.SessionRecord));
    }

    /// <summary>
    /// Blank text throws, unlike empty text. The last case fails the whole text for one number, two
    /// lists deep.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("   ")]
    [InlineData("{\"Points\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"Points\":\"ten\"}")]
    [InlineData("{\"Piles\":[{\"Cards\":[{\"Rank\":300}]}]}")]
    public void Text_that_is_not_a_record_throws_a_json_exception(string json)
    {
        // ThrowsAny, because System.Text.Json throws a type derived from JsonException for
        // malformed text.
        Assert.ThrowsAny<JsonException>(() => JsonRecords.Read(json, TestJsonContext.Default.SessionRecord));
    }

    /// <summary>
    /// An unreadable member takes the fallback's value, an absent one its type's default: "ten"
    /// gives Points 7, while missing Piles give "-". A bad Rank drops its whole pile, named by its
    /// index in the text, and a null entry stays. Dropped names follow the text's order, hence
    /// "Piles Time".
    /// </summary>
    [Theory]
    [InlineData("{\"Points\":\"ten\",\"Moves\":3,\"Date\":\"d\"}", "7 3 d -", "Points")]
    [InlineData("{\"Date\":5,\"Unknown\":\"x\"}", "0 0 kept -", "Date")]
    [InlineData("{\"Points\":1,\"Piles\":[{\"Type\":1},{\"Type\":\"x\"},null,{\"Type\":3}]}", "1 0 - 1,null,3", "Piles[1]")]
    [InlineData("{\"Piles\":[{\"Type\":2,\"Cards\":[{\"Rank\":300}]},{\"Type\":3,\"Cards\":[]}]}", "0 0 - 3", "Piles[0]")]
    [InlineData("{\"Piles\":5,\"Moves\":2,\"Time\":1.5}", "0 2 - 9", "Piles Time")]
    [InlineData("{\"Moves\":2,\"Time\":4}", "0 2 - -", "")]
    public void Reading_what_reads_keeps_every_member_that_reads_and_each_list_entry_that_reads_whole(string json, string expected, string dropped)
    {
        // Nothing here equals a type's default, so a fallback value cannot pass for an absent one.
        var fallback = new SessionRecord { Points = 7, Moves = 8, Time = 9, Date = "kept", Piles = [new PileRecord { Type = 9 }] };
        var left = new List<string>();

        var read = JsonRecords.ReadReadable(json, TestJsonContext.Default.SessionRecord, fallback, left)!;

        var piles = read.Piles is null ? "-" : string.Join(",", read.Piles.Select(p => p?.Type.ToString(CultureInfo.InvariantCulture) ?? "null"));
        Assert.Equal(expected, $"{read.Points} {read.Moves} {read.Date ?? "-"} {piles}");
        Assert.Equal(dropped, string.Join(" ", left));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Points\":")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public void Reading_what_reads_throws_for_a_text_that_is_not_a_json_object(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonRecords.ReadReadable(json, TestJsonContext.Default.SessionRecord, new SessionRecord(), new List<string>()));
    }
}
