using System.Collections;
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

    /// <summary>
    /// Reads a record as far as it reads: each member on its own, so one that does not read takes
    /// <paramref name="fallback"/>'s value, and a list member keeps the entries that read. What was left out is named in
    /// <paramref name="dropped"/>: the member's name, or the name and the entry's place ("Items[1]"). The empty text is no
    /// record, as is null; a text that is not a JSON object throws <see cref="JsonException"/>.
    /// </summary>
    public static T? ReadReadable<T>(string? json, JsonTypeInfo<T> info, T fallback, ICollection<string> dropped) where T : class
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(fallback);
        ArgumentNullException.ThrowIfNull(dropped);
        if (string.IsNullOrEmpty(json)) return null;

        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind == JsonValueKind.Null) return null;
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The record is not a JSON object.");
        var record = (T)(info.CreateObject ?? throw new NotSupportedException(typeof(T).Name + " has no parameterless constructor."))();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            var property = Find(info, member.Name);
            if (property?.Set is null) continue;
            var value = ReadMember(member, info.Options.GetTypeInfo(property.PropertyType), dropped, out var whole);
            if (!whole) value = property.Get!(fallback);
            property.Set(record, value);
        }

        return record;
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (var property in info.Properties)
        {
            if (property.Name == name) return property;
        }

        return null;
    }

    private static object? ReadMember(JsonProperty member, JsonTypeInfo info, ICollection<string> dropped, out bool read)
    {
        read = true;
        if (member.Value.ValueKind == JsonValueKind.Array && info is { Kind: JsonTypeInfoKind.Enumerable, ElementType: { } elementType, CreateObject: { } create }
            && create() is IList list)
        {
            var elementInfo = info.Options.GetTypeInfo(elementType);
            var index = 0;
            foreach (var element in member.Value.EnumerateArray())
            {
                if (TryRead(element, elementInfo, out var entry)) list.Add(entry);
                else dropped.Add($"{member.Name}[{index}]");
                index++;
            }

            return list;
        }

        if (TryRead(member.Value, info, out var value)) return value;
        read = false;
        dropped.Add(member.Name);
        return null;
    }

    private static bool TryRead(JsonElement element, JsonTypeInfo info, out object? value)
    {
        try
        {
            value = element.Deserialize(info);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            value = null;
            return false;
        }
    }
}
