using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Klondike.Engine.Logging;

/// <summary>Writes log lines to one file, appending beside any other writer; a file that cannot be opened makes it write nothing.</summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private const long MaxSizeBeforeRoll = 1024 * 1024;

    private readonly object _lock = new();
    private AppendOnlyFile? _writer;

    /// <summary>Appends to <paramref name="path"/>; a file grown past 1 MB is first kept as "&lt;path&gt;.1".</summary>
    public FileLoggerProvider(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (File.Exists(path) && new FileInfo(path).Length > MaxSizeBeforeRoll) File.Move(path, path + ".1", overwrite: true);
            _writer = new AppendOnlyFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _writer = null;
        }
    }

    public string Path { get; }

    /// <summary>Whether the file is open and receiving lines.</summary>
    public bool IsWriting => _writer is not null;

    public ILogger CreateLogger(string categoryName) => new FileLogger(this);

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_lock)
        {
            if (_writer is null) return;
            try
            {
                var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                var line = $"{stamp} [{level}] {message}";
                _writer.WriteLine(exception is null ? line : line + Environment.NewLine + exception);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a vanished file must not take the game down with it.
                _writer = null;
            }
        }
    }

    private sealed class FileLogger(FileLoggerProvider provider) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            provider.Write(logLevel, formatter(state, exception), exception);
        }
    }
}
