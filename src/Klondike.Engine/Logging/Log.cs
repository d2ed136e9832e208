using Microsoft.Extensions.Logging;

namespace Klondike.Engine.Logging;

/// <summary>The game's log: information, warnings and errors, written to the configured logger.</summary>
public static class Log
{
    private static ILogger _logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>Replaces the logger every line goes to.</summary>
    public static void Use(ILogger logger) => _logger = logger;

    public static ILogger Logger => _logger;

    public static bool IsDebugEnabled => _logger.IsEnabled(LogLevel.Debug);

    public static void Debug(string message) => _logger.Log(LogLevel.Debug, "{Message}", message);

    public static void Info(string message) => _logger.Log(LogLevel.Information, "{Message}", message);

    public static void Warning(string message) => _logger.Log(LogLevel.Warning, "{Message}", message);

    public static void Error(string message) => _logger.Log(LogLevel.Error, "{Message}", message);
}
