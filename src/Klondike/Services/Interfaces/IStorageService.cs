namespace Klondike.Services.Interfaces;

/// <summary>Keeps records as JSON texts under keys of the preference store.</summary>
public interface IStorageService
{
    /// <summary>Stores the record (none deletes the key) and flushes; an empty key does nothing.</summary>
    void Save<T>(string? key, T? obj) where T : class;

    /// <summary>The stored record, or none; a text that cannot be read throws.</summary>
    T? Load<T>(string? key) where T : class;
}
