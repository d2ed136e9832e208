/*
 * Turns records into JSON with the generated metadata of RecordsJsonContext and passes the text to
 * and from Preferences. Saving and both ways of loading get that metadata from TypeInfo, so they
 * accept the same record types.
 */
using System.Text.Json.Serialization.Metadata;
using Klondike.Engine.Storage;
using Klondike.Services.Interfaces;

namespace Klondike.Services;

/// <summary>Keeps each record as one JSON text under its key in the preference store, flushed after every save.</summary>
public sealed class StorageService : IStorageService
{
    public void Save<T>(string? key, T? obj) where T : class
    {
        if (string.IsNullOrEmpty(key)) return;
        if (obj is null) Preferences.DeleteKey(key);
        else Preferences.SetString(key, JsonRecords.Write(obj, TypeInfo<T>()));
        // Both branches reach this call, so a deletion is flushed as well.
        Preferences.Save();
    }

    public T? Load<T>(string? key) where T : class
    {
        if (string.IsNullOrEmpty(key)) return null;
        return JsonRecords.Read(Preferences.GetString(key), TypeInfo<T>());
    }

    public T? LoadReadable<T>(string? key, T fallback, ICollection<string> dropped) where T : class
    {
        if (string.IsNullOrEmpty(key)) return null;
        return JsonRecords.ReadReadable(Preferences.GetString(key), TypeInfo<T>(), fallback, dropped);
    }

    public string? KeepAside() => Preferences.KeepAside();

    /// <summary>
    /// Throws for a type without generated metadata; a new record type needs its JsonSerializable
    /// entry in RecordsJsonContext first.
    /// </summary>
    private static JsonTypeInfo<T> TypeInfo<T>() =>
        RecordsJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
        ?? throw new NotSupportedException(typeof(T).Name + " is not a stored record type.");
}
