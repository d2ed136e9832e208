using Klondike.Engine.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Klondike.Engine.Logging;

/// <summary>Installs the game's log: the console and "klondike.log" in the data directory.</summary>
public static class LogSetup
{
    public const string FileName = "klondike.log";
    public const string Category = "Klondike";

    /// <summary>Names the least level written (Debug, Information, Warning...); Information when unset or unknown.</summary>
    public const string LevelVariable = "KLONDIKE_LOG_LEVEL";

    /// <summary>Installs the log with <see cref="Log.Use"/>; dispose the returned factory at exit to flush it.</summary>
    public static ILoggerFactory CreateDefault() => Create(Path.Combine(DataDirectory.Path, FileName));

    /// <summary>As <see cref="CreateDefault"/>, writing the file to <paramref name="logFilePath"/>.</summary>
    public static ILoggerFactory Create(string logFilePath)
    {
        var factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(MinimumLevel(Environment.GetEnvironmentVariable(LevelVariable)));
            builder.AddSimpleConsole(options =>
            {
                options.SingleLine = true;
                options.TimestampFormat = "HH:mm:ss ";
            });
            builder.Services.AddSingleton<ILoggerProvider>(_ => new FileLoggerProvider(logFilePath));
        });
        Log.Use(factory.CreateLogger(Category));
        return factory;
    }

    internal static LogLevel MinimumLevel(string? name) =>
        Enum.TryParse<LogLevel>(name, ignoreCase: true, out var level) && Enum.IsDefined(level) ? level : LogLevel.Information;
}
