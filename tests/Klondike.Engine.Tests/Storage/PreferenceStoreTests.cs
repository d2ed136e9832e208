using Klondike.Engine.Storage;

namespace Klondike.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "klondike-prefs-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_dir, "data", PreferenceStore.DefaultFileName);

    public void Dispose()
    {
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
        store.SetString("Late", "not flushed");

        var reopened = PreferenceStore.Open(StorePath);

        Assert.Equal("{\"Points\":5}", reopened.GetString("GameSession"));
        Assert.Equal("ünïcødé \"quoted\"\n", reopened.GetString("Options"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.False(reopened.HasKey("Late"));
        Assert.Equal(string.Empty, reopened.GetString("Late"));
        Assert.Equal([PreferenceStore.DefaultFileName], Directory.GetFiles(Path.GetDirectoryName(StorePath)!).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("[\"a\",\"b\"]")]
    [InlineData("{\"Options\":1}")]
    [InlineData("{\"Options\":\"half")]
    public void A_garbage_file_is_kept_aside_logged_and_the_store_starts_empty(string garbage)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, garbage);
        using var log = new LogCapture();

        var store = PreferenceStore.Open(StorePath);

        Assert.False(store.HasKey("Options"));
        Assert.Contains(log.Warnings, w => w.Contains(StorePath, StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, PreferenceStore.DefaultFileName + ".corrupt-*"));
        Assert.Equal(garbage, File.ReadAllText(aside));

        store.SetString("Options", "ok");
        store.Save();
        Assert.Equal("ok", PreferenceStore.Open(StorePath).GetString("Options"));
        Assert.Equal(garbage, File.ReadAllText(aside));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_values_stay_in_memory()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "data");
        File.WriteAllText(blocker, "a file where the directory should be");
        var store = PreferenceStore.Open(StorePath);
        using var log = new LogCapture();

        store.SetString("Statistics", "{}");
        store.Save();

        Assert.Contains(log.Warnings, w => w.Contains("could not be saved", StringComparison.Ordinal));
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

    [Theory]
    [InlineData("/xdg/data", "/home/u", "/xdg/data/klondike")]
    [InlineData(null, "/home/u", "/home/u/.local/share/klondike")]
    [InlineData("", "/home/u", "/home/u/.local/share/klondike")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/klondike")]
    public void The_data_directory_follows_xdg_data_home_else_the_home_directory(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataDirectory.Resolve(xdg, home));
    }
}
