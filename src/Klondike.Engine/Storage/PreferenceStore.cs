using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Klondike.Engine.Logging;

namespace Klondike.Engine.Storage;

/// <summary>
/// Text values by key, kept in one JSON file that <see cref="Save"/> replaces atomically. A store on disk holds its
/// folder for as long as it is open, so a second store on that folder (another running game) reads but never writes.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string DefaultFileName = "prefs.json";
    public const string LockFileName = "klondike.lock";

    /// <summary>The largest file the store reads; its own file holds a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private FileStream? _folderLock;
    private bool _dirty;
    private string? _readOnlyReason;
    private bool _readOnlyTold;
    private byte[]? _readBytes;
    private string? _keptAside;
    private string? _claimWarning;
    private int _deferrals;
    private bool _saveDeferred;

    private PreferenceStore(string? filePath) => FilePath = filePath;

    /// <summary>The file behind the store; none for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Whether another open store, usually another running game, held the folder when this one opened.</summary>
    public bool IsHeldElsewhere { get; private set; }

    private static string DefaultPath => System.IO.Path.Combine(DataDirectory.Path, DefaultFileName);

    /// <summary>The store in the user's data directory.</summary>
    public static PreferenceStore OpenDefault() => Open(DefaultPath);

    /// <summary>Holds the folder of the store in the user's data directory and reads nothing yet; see <see cref="Claim"/>.</summary>
    public static PreferenceStore ClaimDefault() => Claim(DefaultPath);

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>. A file that cannot be read (not a regular file, larger than
    /// <see cref="MaxFileBytes"/>, or not the store's JSON) is moved aside (to a name ending in ".corrupt-" and the time)
    /// and the store starts empty; a file that cannot be opened for reading is left untouched, and the store starts empty
    /// and never writes it. When another open store holds the folder, this one reads the file as it is and never writes it.
    /// </summary>
    public static PreferenceStore Open(string filePath) => Open(filePath, StoreFile.OpenForReading);

    /// <summary>Opens the store as <see cref="Open(string)"/> does, opening its file for reading with <paramref name="openForReading"/>.</summary>
    public static PreferenceStore Open(string filePath, Func<string, Stream> openForReading)
    {
        ArgumentNullException.ThrowIfNull(openForReading);
        var store = Claim(filePath);
        store.ReadFile(openForReading);
        return store;
    }

    /// <summary>
    /// The first half of <see cref="Open(string)"/>: holds the folder of the store kept in <paramref name="filePath"/>, one file
    /// open, so the caller learns at once whether another game holds it. It logs nothing and reads nothing: what it found
    /// is logged by <see cref="ReadFile"/>, so this may run before the log is up.
    /// </summary>
    public static PreferenceStore Claim(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var store = new PreferenceStore(System.IO.Path.GetFullPath(filePath));
        store.TakeFolder();
        return store;
    }

    /// <summary>The second half of <see cref="Open(string)"/>: logs what <see cref="Claim"/> found, then reads the file.</summary>
    public void ReadFile() => ReadFile(StoreFile.OpenForReading);

    private void ReadFile(Func<string, Stream> openForReading)
    {
        if (FilePath is null) return;
        if (_claimWarning is not null) Log.Warning(_claimWarning);
        _claimWarning = null;
        Load(openForReading);
    }

    /// <summary>A store that keeps nothing on disk.</summary>
    public static PreferenceStore InMemory() => new(null);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            value ??= string.Empty;
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    /// <summary>The value under the key; the empty text when there is none.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out var value) ? value : string.Empty;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    /// <summary>
    /// Until the returned scope is disposed, <see cref="Save"/> only notes that a save is due; the end of the outermost
    /// scope then saves once, so changes made together land in the file together.
    /// </summary>
    public IDisposable DeferSaves()
    {
        lock (_lock)
        {
            _deferrals++;
        }

        return new Deferral(this);
    }

    /// <summary>
    /// Copies the file as it was read when the store opened to a name of its own (ending in ".unread-" and the time), once
    /// per run, so that a record in it that did not read whole is not lost when a save replaces the file. Gives the place
    /// where that text stays: the copy, or the file itself when this store does not write it during this run; none when
    /// no file was read.
    /// </summary>
    public string? KeepAside()
    {
        lock (_lock)
        {
            if (_keptAside is not null) return _keptAside;
            if (FilePath is null || _readBytes is null) return null;
            if (_readOnlyReason is not null) return FilePath;

            var aside = FreeName(FilePath, "unread");
            var created = false;
            try
            {
                using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    created = true;
                    stream.Write(_readBytes);
                    stream.Flush(flushToDisk: true);
                }

                _keptAside = aside;
                _readBytes = null;
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (created) TryDelete(aside);
                _readOnlyReason = "a record in it did not read whole and the file could not be kept aside, so it is left untouched";
                _readOnlyTold = true;
                Log.Error($"Preferences in '{FilePath}' could not be kept aside as '{aside}' ({e.Message}); the file is not written during this run.");
                return FilePath;
            }
        }
    }

    /// <summary>Writes the store to its file when it changed: a temporary file, synced, then renamed over the old one. Failures are logged.</summary>
    public void Save()
    {
        lock (_lock)
        {
            if (_deferrals > 0)
            {
                _saveDeferred = true;
                return;
            }

            if (FilePath is null || !_dirty) return;
            if (_readOnlyReason is not null)
            {
                if (!_readOnlyTold) Log.Warning($"Preferences not saved to '{FilePath}': {_readOnlyReason}.");
                _readOnlyTold = true;
                return;
            }
            // A name of this process's own, so no other writer can truncate it before the rename.
            var temp = $"{FilePath}.{Environment.ProcessId}.tmp";
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(Serialize());
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, FilePath, overwrite: true);
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences could not be saved to '{FilePath}': {e.Message}");
                TryDelete(temp);
            }
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan;
    }

    /// <summary>Lets go of the folder; the values stay readable, and saving after this writes nothing.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _folderLock?.Dispose();
            _folderLock = null;
            _readOnlyReason ??= "the store is closed";
        }
    }

    // An unshared open of the lock file is a lock the system drops with the process, so a file left by a killed game holds nothing.
    private void TakeFolder()
    {
        var folder = System.IO.Path.GetDirectoryName(FilePath)!;
        var lockPath = System.IO.Path.Combine(folder, LockFileName);
        try
        {
            Directory.CreateDirectory(folder);
            _folderLock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            IsHeldElsewhere = true;
            _readOnlyReason = "the game is already running and keeps this file";
            _claimWarning = $"The game is already running with its data in '{folder}'; these preferences are only read and never saved.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _claimWarning = $"The data folder '{folder}' could not be held ({e.Message}); saving is tried all the same.";
        }
    }

    private void Load(Func<string, Stream> openForReading)
    {
        var path = FilePath!;
        StoreFile.Kind kind;
        long length;
        string description;
        byte[]? bytes;
        try
        {
            kind = StoreFile.Inspect(path, out length, out description);
            if (kind != StoreFile.Kind.Regular || length > MaxFileBytes)
            {
                bytes = null;
            }
            else
            {
                using var stream = openForReading(path);
                bytes = StoreFile.ReadAtMost(stream, MaxFileBytes, length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveUntouched(path, e.Message);
            return;
        }

        switch (kind)
        {
            case StoreFile.Kind.Missing:
                return;
            case StoreFile.Kind.Directory:
                SetAside(path, "a directory is in its place");
                return;
            case StoreFile.Kind.Other:
                SetAside(path, (StoreFile.IsLink(path) ? "it is a link to " : "it is ") + description + ", not a file");
                return;
        }

        if (bytes is null)
        {
            SetAside(path, $"it is larger than the {MaxFileBytes} bytes a preference file may hold");
            return;
        }

        try
        {
            Parse(bytes);
            _readBytes = bytes;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            // Invalid UTF-8 and lone surrogate escapes only throw when a name or a text is decoded, as InvalidOperationException.
            _values.Clear();
            SetAside(path, e.Message);
        }
    }

    private void LeaveUntouched(string path, string reason)
    {
        Log.Error($"Preferences in '{path}' could not be opened for reading ({reason}); playing with the defaults, and the file is left untouched and not written during this run.");
        _readOnlyReason ??= "it could not be opened for reading, so it is left untouched";
        _readOnlyTold = true;
    }

    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold a JSON object");
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"the value of '{member.Name}' is not a text");
            _values[member.Name] = member.Value.GetString()!;
        }
    }

    private void SetAside(string path, string reason)
    {
        if (_readOnlyReason is not null)
        {
            Log.Warning($"Preferences in '{path}' could not be read ({reason}); starting empty.");
            return;
        }

        var aside = FreeName(path, "corrupt");
        try
        {
            // Both rename a link itself, never what it leads to.
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warning($"Preferences in '{path}' could not be read ({reason}); kept as '{aside}', starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnlyReason = "it could not be read or moved aside, so it is left untouched";
            Log.Error($"Preferences in '{path}' could not be read ({reason}) nor moved aside ({e.Message}); starting empty without saving over it.");
        }
    }

    private static string FreeName(string path, string kind)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
        var name = $"{path}.{kind}-{stamp}";
        for (var n = 1; System.IO.Path.Exists(name) || StoreFile.IsLink(name); n++) name = $"{path}.{kind}-{stamp}-{n}";
        return name;
    }

    private void EndDeferral()
    {
        lock (_lock)
        {
            if (--_deferrals > 0 || !_saveDeferred) return;
            _saveDeferred = false;
        }

        Save();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; the next save replaces it.
        }
    }

    private sealed class Deferral(PreferenceStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.EndDeferral();
        }
    }
}
