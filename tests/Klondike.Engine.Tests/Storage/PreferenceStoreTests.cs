/*
 * Runs PreferenceStore against real files to show what a save leaves on disk and what happens when
 * the file is unreadable, held by another store or impossible to write. Most tests set values,
 * save, and open the same path again, because only a new store shows what reached the disk. The
 * first store is usually closed before that, since it holds the folder and a second store there
 * can read but not write. A LogCapture has to exist before the step whose log lines are checked.
 */
using Klondike.Engine.Storage;

namespace Klondike.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the new Guid keeps cases from seeing each
    /// other's files. Nothing creates the folder here; a test that needs it beforehand does so
    /// itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "klondike-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The extra "data" level is missing at first, so a test that only opens and saves also shows
    /// that the store creates its own folder.
    /// </summary>
    private string StorePath => Path.Combine(_dir, "data", PreferenceStore.DefaultFileName);

    public void Dispose()
    {
        // Some tests never touch the disk, and Directory.Delete throws when the folder is missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Saved_values_survive_reopening_and_unsaved_changes_do_not()
    {
        var store = PreferenceStore.Open(StorePath);
        store.SetString("GameSession", "{\"Points\":5}");
        store.SetString("Options", "ünïcødé \"quoted\"\n");
        store.SetString("Gone", "x");
        store.DeleteKey("Gone");
        store.Save();
        // Set after the last Save, so it exists only in the first store's memory.
        store.SetString("Late", "not flushed");

        // The first store has not been disposed, but a store on a held folder can still read,
        // which is enough here.
        var reopened = PreferenceStore.Open(StorePath);

        Assert.Equal("{\"Points\":5}", reopened.GetString("GameSession"));
        Assert.Equal("ünïcødé \"quoted\"\n", reopened.GetString("Options"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.False(reopened.HasKey("Late"));
        Assert.Equal(string.Empty, reopened.GetString("Late"));
        // An exact list, so a leftover temporary file would fail it. The expected names are
        // written in ordinal order, with the lock file first.
        Assert.Equal([PreferenceStore.LockFileName, PreferenceStore.DefaultFileName], Directory.GetFiles(Path.GetDirectoryName(StorePath)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>Files the store cannot read; a null content is a directory in the file's place.</summary>
    public static TheoryData<string, byte[]?> BadFiles => new()
    {
        { "not json", "this is not json"u8.ToArray() },
        { "empty", [] },
        { "an array", "[\"a\",\"b\"]"u8.ToArray() },
        { "a number for a text", "{\"Options\":1}"u8.ToArray() },
        { "truncated", "{\"Options\":\"half"u8.ToArray() },
        { "invalid UTF-8 in a value", [.. "{\"Zz\":\""u8, 0xFF, 0xFE, .. "\",\"Options\":\"{}\"}"u8] },
        { "invalid UTF-8 in a key", [.. "{\"Z"u8, 0xC3, 0x28, .. "\":\"x\",\"Options\":\"{}\"}"u8] },
        { "a lone surrogate escape", "{\"Zz\":\"\\ud83c\",\"Options\":\"{}\"}"u8.ToArray() },
        { "a lone low surrogate in a key", "{\"\\udc00\":\"x\",\"Options\":\"{}\"}"u8.ToArray() },
        { "a directory", null },
    };

    /// <summary>
    /// Several cases carry a well-formed Options beside the bad part. It must still be missing
    /// afterwards: one bad key or value rejects the whole file, with no partial load.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_read_is_kept_aside_logged_and_the_store_starts_empty(string kind, byte[]? content)
    {
        var folder = Path.GetDirectoryName(StorePath)!;
        Directory.CreateDirectory(folder);
        // The entry inside marks this directory, so the check further down can tell that it was
        // moved with its contents and not made anew.
        if (content is null) Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
        else File.WriteAllBytes(StorePath, content);
        using var log = new LogCapture();

        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.False(store.HasKey("Options"), kind);
            Assert.Contains(log.Warnings, w => w.Contains(StorePath, StringComparison.Ordinal));
            // The end of the name varies, so it is matched by pattern; exactly one match means the
            // file was set aside once.
            var aside = Assert.Single(Directory.GetFileSystemEntries(folder, PreferenceStore.DefaultFileName + ".corrupt-*"));
            if (content is null) Assert.True(Directory.Exists(Path.Combine(aside, "inside")), kind);
            else Assert.Equal(content, File.ReadAllBytes(aside));

            // Moving the bad entry away frees the path, so the same store can save there at once,
            // even where a directory stood.
            store.SetString("Options", "ok");
            store.Save();
        }

        using var reopened = PreferenceStore.Open(StorePath);
        Assert.Equal("ok", reopened.GetString("Options"));
    }

    /// <summary>What may lie at the store's path instead of a regular file of a sane size; each one makes it there.</summary>
    public static TheoryData<string> NotFiles => ["a FIFO", "a link to the zero device", "a link to a FIFO", "a link to a directory", "a link in a loop", "an oversized file"];

    /// <summary>
    /// Each case would make a plain open-and-read hang, fail or load too much, so the kind of entry
    /// has to be known before it is read.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Only_a_regular_file_of_a_sane_size_is_read_and_anything_else_is_moved_aside_without_blocking(string kind)
    {
        var folder = Path.GetDirectoryName(StorePath)!;
        Directory.CreateDirectory(folder);
        byte[]? oversized = null;
        switch (kind)
        {
            case "a FIFO":
                // Opening a FIFO for reading normally blocks until something opens it for writing,
                // and nothing here does.
                MakeFifo(StorePath);
                break;
            case "a link to the zero device":
                // This device never reports an end, so reading until the end would not finish.
                File.CreateSymbolicLink(StorePath, "/dev/zero");
                break;
            case "a link to a FIFO":
                // The FIFO lies outside the store's folder, so the link is the only entry there
                // that can be set aside.
                MakeFifo(Path.Combine(_dir, "fifo"));
                File.CreateSymbolicLink(StorePath, Path.Combine(_dir, "fifo"));
                break;
            case "a link to a directory":
                Directory.CreateDirectory(Path.Combine(_dir, "elsewhere"));
                File.CreateSymbolicLink(StorePath, Path.Combine(_dir, "elsewhere"));
                break;
            case "a link in a loop":
                // The link names itself, so following it never reaches a file.
                File.CreateSymbolicLink(StorePath, StorePath);
                break;
            default:
                // Well-formed, so only its size keeps it from being read.
                oversized = [.. "{\"Options\":\"x\""u8, .. Enumerable.Repeat((byte)' ', PreferenceStore.MaxFileBytes), .. "}"u8];
                // The opening text is 14 bytes, then come MaxFileBytes spaces and the closing
                // brace: 15 bytes over MaxFileBytes.
                File.WriteAllBytes(StorePath, oversized);
                break;
        }

        using var log = new LogCapture();
        // Times out, rather than hangs, when opening blocks.
        using (var store = await Task.Run(() => PreferenceStore.Open(StorePath)).WaitAsync(TimeSpan.FromSeconds(30)))
        {
            Assert.False(store.HasKey("Options"), kind);
            var aside = Assert.Single(Directory.GetFileSystemEntries(folder, PreferenceStore.DefaultFileName + ".corrupt-*"));
            Assert.Contains(log.Warnings, w => w.Contains(StorePath, StringComparison.Ordinal) && w.Contains(aside, StringComparison.Ordinal));
            // The oversized file must keep its bytes. The others must still be something other
            // than a regular file, so a copy of their contents would not pass.
            if (oversized is not null) Assert.Equal(oversized, File.ReadAllBytes(aside));
            else Assert.NotEqual(StoreFile.Kind.Regular, StoreFile.Inspect(aside, out _, out _));
            // A link target on the entry set aside shows that the link itself was moved, not what
            // it points to.
            if (kind.StartsWith("a link", StringComparison.Ordinal)) Assert.NotNull(new FileInfo(aside).LinkTarget);

            store.SetString("Options", "ok");
            store.Save();
        }

        // The save made a new regular file at the path and did not write through a link or into a
        // FIFO.
        Assert.Equal(StoreFile.Kind.Regular, StoreFile.Inspect(StorePath, out _, out _));
        using var reopened = PreferenceStore.Open(StorePath);
        Assert.Equal("ok", reopened.GetString("Options"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_for_reading_is_left_untouched_never_written_and_logged_once()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, "{\"Options\":\"the player's\"}");
        var before = File.ReadAllBytes(StorePath);
        using var log = new LogCapture();

        // Tests run as root, whom no file mode keeps out, so the open itself is refused.
        using (var store = PreferenceStore.Open(StorePath, path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")))
        {
            Assert.False(store.HasKey("Options"));
            // Repeated on purpose: no save may touch the file, and the three together may not add
            // a second log line.
            for (var i = 0; i < 3; i++)
            {
                store.SetString("Options", "new " + i);
                store.Save();
            }

            // Nothing was read, so there is no copy to hand out and the result is null.
            Assert.Null(store.KeepAside());
        }

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // The trailing wildcard would also catch siblings ending in .corrupt-, .unread- or .tmp,
        // so a single match means that none was made.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(StorePath)!, PreferenceStore.DefaultFileName + "*"));
        // Counts lines of every level, not just warnings, over the open and all three saves.
        var line = Assert.Single(log.Lines);
        Assert.Contains(StorePath, line.Message, StringComparison.Ordinal);
        Assert.Contains("left untouched", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Keeping_aside_copies_the_file_as_it_was_read_once_however_often_it_was_saved_since()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, "{\"Statistics\":\"{\\\"TotalWins\\\":\\\"5\\\"}\",\"Options\":\"old\"}");
        var original = File.ReadAllBytes(StorePath);

        using var store = PreferenceStore.Open(StorePath);
        store.SetString("Options", "new");
        store.Save();
        // By now the file on disk already holds "new", so the copy has to come from the bytes read
        // when the store was opened.
        var aside = store.KeepAside();
        store.SetString("Statistics", "{}");
        store.Save();

        Assert.NotNull(aside);
        Assert.StartsWith(StorePath + ".unread-", aside, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Asking again, even after another save, returns the first copy's path and makes no second
        // file.
        Assert.Equal(aside, store.KeepAside());
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(StorePath)!, "*.unread-*"));
        // A store without a file has nothing to copy.
        Assert.Null(PreferenceStore.InMemory().KeepAside());
    }

    [Fact]
    public void A_lone_surrogate_written_by_the_game_is_saved_as_a_replacement_character()
    {
        using (var store = PreferenceStore.Open(StorePath))
        {
            // Half of a surrogate pair has no UTF-8 form, so it is saved as U+FFFD, in keys as
            // well as values; the complete pair under Whole must survive. Written out as an
            // escape, a lone half would make the file one that the next open rejects, as the
            // bad-file cases show.
            store.SetString("Options", "a\ud83cb");
            store.SetString("\udc00", "key");
            store.SetString("Whole", "\ud83c\udccf");
            store.Save();
        }

        using var reopened = PreferenceStore.Open(StorePath);
        Assert.Equal("a\ufffdb", reopened.GetString("Options"));
        Assert.Equal("key", reopened.GetString("\ufffd"));
        Assert.Equal("\ud83c\udccf", reopened.GetString("Whole"));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(StorePath)!, "*.corrupt-*"));
    }

    [Fact]
    public void A_second_store_on_a_held_folder_reads_but_never_writes_and_the_folder_is_free_once_the_first_closes()
    {
        var folder = Path.GetDirectoryName(StorePath)!;
        using var log = new LogCapture();
        using (var first = PreferenceStore.Open(StorePath))
        {
            first.SetString("Statistics", "first");
            first.Save();
            var written = File.ReadAllBytes(StorePath);

            // Opened while the first store still holds the folder, so it loads the saved values
            // but its Save must leave the file as it is.
            using (var second = PreferenceStore.Open(StorePath))
            {
                Assert.False(first.IsHeldElsewhere);
                Assert.True(second.IsHeldElsewhere);
                Assert.Equal("first", second.GetString("Statistics"));
                second.SetString("Statistics", "second");
                second.DeleteKey("Statistics");
                second.SetString("Options", "second");
                second.Save();

                Assert.Equal(written, File.ReadAllBytes(StorePath));
                Assert.Contains(log.Warnings, w => w.Contains("already running", StringComparison.Ordinal) && w.Contains(folder, StringComparison.Ordinal));
            }

            // Closing the second store must not release the first one's hold: the first can still
            // write.
            first.SetString("Statistics", "first again");
            first.Save();
        }

        // The lock file stays behind after closing, so its presence alone does not mean the folder
        // is held; the next store still gets it.
        Assert.True(File.Exists(Path.Combine(folder, PreferenceStore.LockFileName)));
        using var next = PreferenceStore.Open(StorePath);
        Assert.False(next.IsHeldElsewhere);
        Assert.Equal("first again", next.GetString("Statistics"));
        Assert.False(next.HasKey("Options"));
    }

    [Fact]
    public void Claiming_tells_at_once_whether_the_folder_is_held_and_logs_and_reads_only_when_asked_to_read()
    {
        using var log = new LogCapture();
        // Claim settles who holds the folder without loading anything; ReadFile is the separate
        // step that loads the values and logs.
        using var first = PreferenceStore.Claim(StorePath);
        Assert.False(first.IsHeldElsewhere);
        first.ReadFile();
        first.SetString("Statistics", "first");
        first.Save();

        using var second = PreferenceStore.Claim(StorePath);

        Assert.True(second.IsHeldElsewhere);
        // The value is already on disk, so its absence shows that claiming did not read the file.
        Assert.False(second.HasKey("Statistics"));
        // Must come before ReadFile, which logs the warning that the folder is held.
        Assert.Empty(log.Lines);
        second.ReadFile();
        Assert.Equal("first", second.GetString("Statistics"));
        Assert.Single(log.Warnings, w => w.Contains("already running", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_writes_through_a_temporary_file_of_its_own_and_leaves_other_writers_files_alone()
    {
        var folder = Path.GetDirectoryName(StorePath)!;
        Directory.CreateDirectory(folder);
        // Likely names for a temporary file; a save that used either would overwrite or remove it.
        string[] others = [StorePath + ".tmp", StorePath + ".1.tmp"];
        foreach (var other in others) File.WriteAllText(other, "another writer's");

        using var store = PreferenceStore.Open(StorePath);
        store.SetString("Options", "mine");
        store.Save();

        Assert.All(others, other => Assert.Equal("another writer's", File.ReadAllText(other)));
        // Holds no further name, so the save's own temporary file must be gone once Save returns.
        string?[] expected = [PreferenceStore.LockFileName, PreferenceStore.DefaultFileName, .. others.Select(Path.GetFileName)];
        Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_values_stay_in_memory()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "data");
        // A plain file where the folder belongs makes creating it fail, even for root, whom file
        // permissions would not stop.
        File.WriteAllText(blocker, "a file where the directory should be");
        var store = PreferenceStore.Open(StorePath);
        using var log = new LogCapture();

        store.SetString("Statistics", "{}");
        store.Save();

        Assert.Contains(log.Warnings, w => w.Contains("could not be saved", StringComparison.Ordinal));
        // Save reports the failure through the log and does not throw, and the value can still be
        // read from the same store.
        Assert.Equal("{}", store.GetString("Statistics"));
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_writes_nothing()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("k", "v");
        store.Save();

        Assert.Null(store.FilePath);
        Assert.Equal("v", store.GetString("k"));
    }

    /// <summary>
    /// The XDG rules count only an absolute path, so a relative value is treated like an unset or
    /// empty one. Both inputs are passed as arguments, so the test does not depend on the machine's
    /// environment.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/u", "/xdg/data/klondike")]
    [InlineData(null, "/home/u", "/home/u/.local/share/klondike")]
    [InlineData("", "/home/u", "/home/u/.local/share/klondike")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/klondike")]
    public void The_data_directory_follows_xdg_data_home_else_the_home_directory(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataDirectory.Resolve(xdg, home));
    }

    /// <summary>
    /// Runs the system's mkfifo, as .NET has no call for it. Checking the exit code makes a failed
    /// set-up show here, not as a puzzling result in the test itself.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
