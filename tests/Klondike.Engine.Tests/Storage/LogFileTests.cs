/*
 * Checks file logging: a log made by LogSetup.Create receives what the static Log writes, level
 * names are parsed, two FileLoggerProviders share one file, and a path that cannot be opened is
 * tolerated. Each test works in a temporary folder with a fresh Guid in its name, which Dispose
 * removes. Log.Logger is static state that outlives a test, so the logger found at construction is
 * put back afterwards.
 */
using Klondike.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Klondike.Engine.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "klondike-log-" + Guid.NewGuid().ToString("N"));
    private readonly ILogger _previous = Log.Logger;

    public void Dispose()
    {
        Log.Use(_previous);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_default_log_writes_each_line_with_its_level_to_the_file()
    {
        var path = Path.Combine(_dir, "sub", LogSetup.FileName);

        // Leaving this block closes the file before it is read below. Neither _dir nor sub exists
        // yet, so creating the log must also create the folders.
        using (LogSetup.Create(path))
        {
            Log.Info("game started");
            Log.Warning("Interstitial failed to load.");
            Log.Error("Failed to load session: bad text");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[Information] game started", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[Warning] Interstitial failed to load.", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("[Error] Failed to load session: bad text", lines[2], StringComparison.Ordinal);
    }

    /// <summary>
    /// Letter case is ignored. The "42" row matters because Enum.TryParse accepts digits, so a bare
    /// number has to be turned down explicitly to reach the fallback.
    /// </summary>
    [Theory]
    [InlineData("Debug", LogLevel.Debug)]
    [InlineData("warning", LogLevel.Warning)]
    [InlineData(null, LogLevel.Information)]
    [InlineData("", LogLevel.Information)]
    [InlineData("loud", LogLevel.Information)]
    [InlineData("42", LogLevel.Information)]
    public void The_least_level_written_comes_from_its_name_and_falls_back_to_information(string? name, LogLevel expected) =>
        Assert.Equal(expected, LogSetup.MinimumLevel(name));

    [Fact]
    public void Two_writers_on_one_file_append_every_line_whole()
    {
        var path = Path.Combine(_dir, LogSetup.FileName);
        using (var first = new FileLoggerProvider(path))
        using (var second = new FileLoggerProvider(path))
        {
            var a = first.CreateLogger("a");
            var b = second.CreateLogger("b");
            for (var i = 0; i < 50; i++)
            {
                a.LogInformation("first {Index}", i);
                b.LogWarning("second {Index}", i);
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(100, lines.Length);
        for (var i = 0; i < 50; i++)
        {
            Assert.EndsWith($"[Information] first {i}", lines[2 * i], StringComparison.Ordinal);
            Assert.EndsWith($"[Warning] second {i}", lines[2 * i + 1], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_ignored()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where a folder is needed, so opening fails; construction and logging
        // must still not throw.
        var blocker = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(blocker, "");

        using var provider = new FileLoggerProvider(Path.Combine(blocker, LogSetup.FileName));
        provider.CreateLogger("x").LogWarning("lost");

        Assert.False(provider.IsWriting);
    }
}
