/*
 * Replaces the engine's shared logger from construction until disposal, storing each entry's level
 * and formatted text for tests to query; nothing is passed on to the logger it displaced.
 */
using EngineLog = Klondike.Engine.Logging.Log;
using Microsoft.Extensions.Logging;

namespace Klondike.Testing;

/// <summary>Keeps every line written while it is installed.</summary>
internal sealed class LogCapture : ILogger, IDisposable
{
    private readonly ILogger _previous;
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogCapture()
    {
        // Must be read before Use replaces it, or Dispose would put this capture back.
        _previous = EngineLog.Logger;
        EngineLog.Use(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public IEnumerable<string> Warnings => _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Infos => _lines.Where(l => l.Level == LogLevel.Information).Select(l => l.Message);

    public bool Contains(string fragment) => _lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Writers on several threads take turns, since List does not support concurrent Add.
        lock (_lines)
        {
            _lines.Add((logLevel, formatter(state, exception)));
        }
    }

    /// <summary>
    /// Restores the logger found at construction, so nested captures must be disposed innermost
    /// first.
    /// </summary>
    public void Dispose() => EngineLog.Use(_previous);
}
