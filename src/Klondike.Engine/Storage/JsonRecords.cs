using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Klondike.Engine.Storage;

/// <summary>
/// Writes and reads the game's stored records. The game's source-generated context takes
/// <c>[JsonSourceGenerationOptions(IncludeFields = true)]</c> (or is constructed with <see cref="CreateOptions"/>):
/// public fields included, enums as numbers, compact, members written in declaration order, unknown members ignored,
/// absent members left at their defaults. Fields come after properties when a type mixes both;
/// <c>[JsonPropertyOrder]</c> fixes the order there.
/// </summary>
public static class JsonRecords
{
    /// <summary>Options for a source-generated context: <c>new GameJsonContext(JsonRecords.CreateOptions())</c>.</summary>
    public static JsonSerializerOptions CreateOptions() => new()
    {
        IncludeFields = true,
        WriteIndented = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static string Write<T>(T value, JsonTypeInfo<T> info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return JsonSerializer.Serialize(value, info);
    }

    /// <summary>Reads a record; the empty text is no record. Text that is not such a record throws <see cref="JsonException"/>.</summary>
    public static T? Read<T>(string? json, JsonTypeInfo<T> info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return string.IsNullOrEmpty(json) ? default : JsonSerializer.Deserialize(json, info);
    }
}
