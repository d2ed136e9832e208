namespace Klondike.Engine.Storage;

/// <summary>The game's preference store; in memory until the host installs the store on disk with <see cref="Use"/>.</summary>
public static class Preferences
{
    public static PreferenceStore Current { get; private set; } = PreferenceStore.InMemory();

    public static void Use(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Current = store;
    }

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static string GetString(string key) => Current.GetString(key);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void Save() => Current.Save();

    /// <summary>Keeps the file's text as it was read before a save replaces a record that did not read whole; see <see cref="PreferenceStore.KeepAside"/>.</summary>
    public static string? KeepAside() => Current.KeepAside();

    /// <summary>Saves made until the scope ends are written in one save at its end.</summary>
    public static IDisposable DeferSaves() => Current.DeferSaves();
}
