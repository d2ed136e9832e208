namespace Klondike.Services.Interfaces;

/// <summary>Keeps records as JSON texts under keys of the preference store.</summary>
public interface IStorageService
{
    /// <summary>Stores the record (none deletes the key) and flushes; an empty key does nothing.</summary>
    void Save<T>(string? key, T? obj) where T : class;

    /// <summary>The stored record, or none; a text that cannot be read throws.</summary>
    T? Load<T>(string? key) where T : class;

    /// <summary>
    /// The stored record as far as it reads: a member that does not read takes <paramref name="fallback"/>'s value and a
    /// list keeps the entries that read whole; each one left out is named in <paramref name="dropped"/>. None when nothing
    /// is stored; a text that is not a record at all throws.
    /// </summary>
    T? LoadReadable<T>(string? key, T fallback, ICollection<string> dropped) where T : class;

    /// <summary>Keeps the stored text as it was read, before a save replaces a record that did not read whole; the place where it stays, or none.</summary>
    string? KeepAside();
}
