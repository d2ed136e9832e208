/*
 * Damages a preference file on disk, lets the game open it, play and save, and then checks what
 * was kept. Records are built as text from fixed data, one of them or the file itself is spoiled
 * according to the case, and PreferenceStore opens the result. The log tells where the original
 * went, and the file is opened a second time to see what the game saved. Order matters: the log
 * capture starts before the store opens, and the world and store are disposed before the file is
 * read again.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Services;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Flow;

/// <summary>
/// A player's preference file as a machine can really hold it: the game starts on it, plays a move and saves, and
/// afterwards every record that could be read is as it was and the original bytes of the rest are where the log says.
/// </summary>
public sealed partial class StoredFileTests : IDisposable
{
    /// <summary>
    /// DrawThree is true here and false when it cannot be read, so losing it is visible in the
    /// comparison.
    /// </summary>
    private static readonly Options.Data StoredOptions = new() { AudioEnabled = false, DrawThree = true, HapticsEnabled = false };

    private static readonly Statistics.Data StoredStatistics = new()
    {
        TotalGamesPlayed = 40,
        TotalWins = 12,
        BestScore = 950,
        FastestWinSeconds = 181,
        CurrentWinStreak = 2,
        BestWinStreak = 5,
    };

    /// <summary>
    /// The tests break the first or the second row by replacing its text, so the values they search
    /// for, such as the date 11/02/25 or the 120 moves, have to occur here just once.
    /// </summary>
    private static readonly Leaderboard.Item[] StoredRows =
    [
        new() { Points = 950, Moves = 120, TimeSeconds = 181, Date = "12/30/25" },
        new() { Points = 800, Moves = 140, TimeSeconds = 240, Date = "11/02/25" },
        new() { Points = 610, Moves = 151, TimeSeconds = 300, Date = "10/15/25" },
    ];

    /// <summary>
    /// Plays one draw in a world of its own and takes the text the game saved. The seed fixes the
    /// deal, and Lazy keeps one result for all callers, so the damaged and the expected records
    /// start from the same match.
    /// </summary>
    private static readonly Lazy<string> StoredSession = new(() =>
    {
        TestRandom.Seed(5);
        using var world = new TestWorld();
        world.NewMatch();
        world.Game.DrawCard();
        return world.Store.GetString(Game.SessionKey);
    });

    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own folder and finds no files from
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("klondike-stored-").FullName;

    private string StorePath => Path.Combine(_folder, PreferenceStore.DefaultFileName);

    /// <summary>
    /// The shared preferences are pointed at a store in memory first, so that nothing still refers
    /// to a file in the folder when it is deleted.
    /// </summary>
    public void Dispose()
    {
        Preferences.Use(PreferenceStore.InMemory());
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Where the original bytes stay: a copy of the file the game makes before it saves over a record that did not read
    /// whole, the file itself when the game may not open it, or the file moved aside when it is no file to read.
    /// </summary>
    public enum Kept
    {
        Copy,
        InPlace,
        MovedAside,
    }

    /// <summary>
    /// The texts double as keys for the switches in the test below. One that is changed here alone
    /// would fall through to the default branches and damage nothing.
    /// </summary>
    public static TheoryData<string, Kept> Cases => new()
    {
        { "a text for a number in the statistics", Kept.Copy },
        { "a number for a date in a leaderboard row", Kept.Copy },
        { "a text for a boolean in the options", Kept.Copy },
        { "a text for a number in the saved match", Kept.Copy },
        { "no read permission", Kept.InPlace },
        { "a FIFO", Kept.MovedAside },
        { "a link to the zero device", Kept.MovedAside },
        { "an oversized file", Kept.MovedAside },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_game_starts_plays_and_saves_keeping_every_record_that_reads_and_the_bytes_of_the_rest(string kind, Kept kept)
    {
        // Two separate dictionaries: the first is damaged and written to disk, the second holds
        // what must be found after the game has saved.
        var records = StoredRecords();
        var expected = StoredRecords();
        var restores = true;
        Func<string, Stream>? openForReading = null;
        switch (kind)
        {
            case "a text for a number in the statistics":
                // Replace returns the text unchanged when it finds nothing. Should the written
                // form of the record change, no damage is done and the test fails later because
                // the log names no place.
                records[Statistics.StorageKey] = records[Statistics.StorageKey].Replace("\"BestWinStreak\":5", "\"BestWinStreak\":\"5\"", StringComparison.Ordinal);
                // Only the damaged value falls back to 0; the other five numbers must survive.
                expected[Statistics.StorageKey] = Write(With(StoredStatistics, s => s.BestWinStreak = 0));
                break;
            case "a number for a date in a leaderboard row":
                records[Leaderboard.StorageKey] = records[Leaderboard.StorageKey].Replace("\"Date\":\"11/02/25\"", "\"Date\":5", StringComparison.Ordinal);
                // A row with one bad value is dropped as a whole, while the rows on both sides
                // stay in order.
                expected[Leaderboard.StorageKey] = Write(new Leaderboard.Data { Items = [StoredRows[0], StoredRows[2]] });
                break;
            case "a text for a boolean in the options":
                records[Options.StorageKey] = records[Options.StorageKey].Replace("\"DrawThree\":true", "\"DrawThree\":\"yes\"", StringComparison.Ordinal);
                expected[Options.StorageKey] = Write(new Options.Data { AudioEnabled = false, DrawThree = false, HapticsEnabled = false });
                break;
            case "a text for a number in the saved match":
                // Puts quotes around the first number only, so {"Points":15 would become
                // {"Points":"15".
                records[Game.SessionKey] = PointsNumber().Replace(records[Game.SessionKey], "\"Points\":\"$1\"", 1);
                // Nothing to continue, so the move is made in a new match, which counts a game.
                expected[Statistics.StorageKey] = Write(With(StoredStatistics, s => s.TotalGamesPlayed++));
                restores = false;
                break;
            case "no read permission":
                // Tests run as root, whom no file mode keeps out, so the open itself is refused as it is for a player.
                openForReading = path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
                restores = false;
                break;
        }

        WriteStore(records);
        // For the pipe and the link there are no bytes to keep, so their helpers return an empty
        // array and the test later checks the type or the target.
        var original = kind switch
        {
            "a FIFO" => MakeFifo(StorePath),
            "a link to the zero device" => LinkToZeroDevice(StorePath),
            "an oversized file" => Pad(StorePath),
            _ => File.ReadAllBytes(StorePath),
        };
        // In these cases the whole file goes unread, so there is no saved match to restore even
        // though the records were sound.
        if (kind is "a FIFO" or "a link to the zero device" or "an oversized file") restores = false;

        using var log = new LogCapture();
        // Opened off the test's thread as the game opens it, so a store that blocks fails the test instead of hanging it.
        var store = await Task.Run(() => openForReading is null ? PreferenceStore.Open(StorePath) : PreferenceStore.Open(StorePath, openForReading)).WaitAsync(TimeSpan.FromSeconds(30));
        // The world is nested inside the store and is therefore disposed first, while the store it
        // writes to is still open.
        using (store)
        using (var world = new TestWorld(store))
        {
            world.Start();
            Assert.Equal(restores, world.Game.HasStarted.Value);
            PlayAMove(world);
        }

        // A file left in place is looked for where it was. For the others the log is the only
        // source of the name, which also proves that the player is told.
        var place = kept switch
        {
            Kept.InPlace => StorePath,
            _ => LoggedPlace(log, kept == Kept.Copy ? ".unread-" : ".corrupt-"),
        };
        // The pipe and the device must not be read here: a pipe without a writer would block and
        // the zero device has no end.
        switch (kind)
        {
            case "a FIFO":
                Assert.Equal("fifo", FileType(place));
                break;
            case "a link to the zero device":
                Assert.Equal("/dev/zero", new FileInfo(place).LinkTarget);
                break;
            default:
                Assert.Equal(original, File.ReadAllBytes(place));
                break;
        }

        if (kept == Kept.InPlace)
        {
            // Exactly one line may mention the path, so a repeated warning fails as well. The
            // bytes were already compared above, after the game had played and saved.
            var said = Assert.Single(log.Lines, l => l.Message.Contains(StorePath, StringComparison.Ordinal));
            Assert.Contains("left untouched", said.Message, StringComparison.Ordinal);
            return;
        }

        using var after = PreferenceStore.Open(StorePath);
        if (kept == Kept.MovedAside)
        {
            // The other records went aside with the old file, so only the newly saved match is
            // expected in the fresh one.
            Assert.True(after.HasKey(Game.SessionKey), "the fresh game saved its move");
            return;
        }

        // The saved match is not compared as text because the move has changed it; its presence is
        // checked below.
        foreach (var key in new[] { Options.StorageKey, Statistics.StorageKey, Leaderboard.StorageKey })
        {
            Assert.Equal(expected[key], after.GetString(key));
        }

        Assert.True(after.HasKey(Game.SessionKey), "the move was saved");
        // The game saves several times, yet only the first save over the unread text may leave a
        // copy.
        Assert.Single(Directory.GetFileSystemEntries(_folder, "*.unread-*"));
    }

    /// <summary>
    /// Two records are damaged in one file: a fraction where a whole number belongs, and a null in
    /// the first leaderboard row. Both warnings have to name the same copy, since the text is kept
    /// once.
    /// </summary>
    [Fact]
    public void The_log_names_each_value_left_out_and_the_place_of_the_text()
    {
        var records = StoredRecords();
        records[Statistics.StorageKey] = records[Statistics.StorageKey].Replace("\"TotalWins\":12", "\"TotalWins\":1.5", StringComparison.Ordinal);
        records[Leaderboard.StorageKey] = records[Leaderboard.StorageKey].Replace("\"Moves\":120", "\"Moves\":null", StringComparison.Ordinal);
        WriteStore(records);
        using var log = new LogCapture();

        using var store = PreferenceStore.Open(StorePath);
        // Building the world is enough to load the records; the log is examined without starting
        // the game.
        using var world = new TestWorld(store);

        var place = LoggedPlace(log, ".unread-");
        Assert.Contains(log.Warnings, w => w.Contains("Statistics", StringComparison.Ordinal) && w.Contains("TotalWins", StringComparison.Ordinal) && w.Contains(place, StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("Leaderboard", StringComparison.Ordinal) && w.Contains("Items[0]", StringComparison.Ordinal) && w.Contains(place, StringComparison.Ordinal));
        // Only TotalWins falls to 0; its neighbours 40 and 5 show that the record was not thrown
        // away.
        Assert.Equal((40, 0, 5), (world.Statistics.TotalGamesPlayed.Value, world.Statistics.TotalWins.Value, world.Statistics.BestWinStreak.Value));
        Assert.Equal([800, 610], world.Leaderboard.Items.Select(i => i.Points));
    }

    /// <summary>
    /// Continues the stored match if there is one and otherwise deals a new one, which adds a game
    /// to the statistics. The draw then gives the game something to save.
    /// </summary>
    private static void PlayAMove(TestWorld world)
    {
        if (world.Game.HasStarted.Value) world.Game.ContinueCommand.Execute(Unit.Default);
        else world.NewMatch();
        Assert.Equal(Game.State.Playing, world.State.State.Value);
        world.Game.DrawCard();
    }

    /// <summary>
    /// Makes a new dictionary on each call, so a test may change its entries without touching the
    /// shared data.
    /// </summary>
    private static Dictionary<string, string> StoredRecords() => new()
    {
        [Options.StorageKey] = Write(StoredOptions),
        [Statistics.StorageKey] = Write(StoredStatistics),
        [Leaderboard.StorageKey] = Write(new Leaderboard.Data { Items = [.. StoredRows] }),
        [Game.SessionKey] = StoredSession.Value,
    };

    /// <summary>
    /// Writes through the store itself, so the file has the form that the game reads. It is
    /// disposed on return, before a helper replaces the file or the game opens it.
    /// </summary>
    private void WriteStore(Dictionary<string, string> records)
    {
        using var store = PreferenceStore.Open(StorePath);
        foreach (var (key, text) in records) store.SetString(key, text);
        store.Save();
    }

    /// <summary>
    /// Collects the quoted paths from the log and keeps those that have the marker right after the
    /// file name. Several lines may name one place, hence Distinct; none or two different places
    /// fail the test.
    /// </summary>
    private static string LoggedPlace(LogCapture log, string marker)
    {
        var places = log.Lines.SelectMany(l => QuotedPath().Matches(l.Message)).Select(m => m.Groups[1].Value)
            .Where(p => p.Contains(PreferenceStore.DefaultFileName + marker, StringComparison.Ordinal)).Distinct().ToList();
        return Assert.Single(places);
    }

    private static string FileType(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["--format=%F", path]) { RedirectStandardOutput = true })!;
        // The output is read before waiting for the exit, so the process cannot get stuck on a
        // full pipe.
        var type = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return type;
    }

    private static byte[] MakeFifo(string path)
    {
        // mkfifo refuses a path that exists, so the stored file has to go first.
        File.Delete(path);
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return [];
    }

    private static byte[] LinkToZeroDevice(string path)
    {
        // Creating a link fails as well if the path is taken.
        File.Delete(path);
        File.CreateSymbolicLink(path, "/dev/zero");
        return [];
    }

    /// <summary>The stored records, padded past the size the game reads; it would read whole if it were read.</summary>
    private static byte[] Pad(string path)
    {
        var text = File.ReadAllBytes(path);
        // Takes off the closing brace, adds the spaces and puts the brace back, so the JSON stays
        // valid. The result is MaxFileBytes longer than the original and so over the limit. It
        // relies on the brace being the file's last byte.
        byte[] padded = [.. text.AsSpan(0, text.Length - 1), .. Enumerable.Repeat((byte)' ', PreferenceStore.MaxFileBytes), (byte)'}'];
        File.WriteAllBytes(path, padded);
        return padded;
    }

    /// <summary>
    /// Changes a copy because StoredStatistics is shared by all cases. The fields are copied by
    /// hand, so a new one in Statistics.Data has to be added here or it is lost from the expected
    /// text.
    /// </summary>
    private static Statistics.Data With(Statistics.Data data, Action<Statistics.Data> change)
    {
        var copy = new Statistics.Data
        {
            TotalGamesPlayed = data.TotalGamesPlayed,
            TotalWins = data.TotalWins,
            BestScore = data.BestScore,
            FastestWinSeconds = data.FastestWinSeconds,
            CurrentWinStreak = data.CurrentWinStreak,
            BestWinStreak = data.BestWinStreak,
        };
        change(copy);
        return copy;
    }

    /// <summary>
    /// The three overloads write with the generated JSON context of the records. The results are
    /// compared as text with what the game saves, so both have to use the same form.
    /// </summary>
    private static string Write(Options.Data data) => JsonRecords.Write(data, RecordsJsonContext.Default.OptionsData);

    private static string Write(Statistics.Data data) => JsonRecords.Write(data, RecordsJsonContext.Default.StatisticsData);

    private static string Write(Leaderboard.Data data) => JsonRecords.Write(data, RecordsJsonContext.Default.LeaderboardData);

    /// <summary>
    /// Anchored to the start, so it matches only while Points is the first property; the group
    /// takes the number with its sign, such as -15.
    /// </summary>
    [GeneratedRegex("^\\{\"Points\":(-?\\d+)")]
    private static partial Regex PointsNumber();

    /// <summary>
    /// Takes what stands between two single quotes, so a path that itself contains a quote would be
    /// cut short.
    /// </summary>
    [GeneratedRegex("'([^']+)'")]
    private static partial Regex QuotedPath();
}
