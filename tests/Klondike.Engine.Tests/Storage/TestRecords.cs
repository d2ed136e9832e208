/*
 * Gives tests a session, pile and card object graph to serialize as JSON; the data sits in public
 * fields, which System.Text.Json skips by default, so the source-generated context turns on
 * IncludeFields.
 */
using System.Text.Json.Serialization;

namespace Klondike.Engine.Tests.Storage;

public enum Suit : byte
{
    Spade,
    Club,
    Heart,
    Diamond,
}

public sealed class CardRecord
{
    public Suit Suit;
    public byte Rank;
    public bool IsFaceUp;
}

public sealed class PileRecord
{
    public int Type;
    public int Index;
    public List<CardRecord>? Cards;
}

public sealed class SessionRecord
{
    public int Points;
    public int Moves;
    public int Time;
    public string? Date;
    public List<PileRecord>? Piles;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SessionRecord))]
internal sealed partial class TestJsonContext : JsonSerializerContext
{
}
