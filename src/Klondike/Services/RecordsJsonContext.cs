using System.Text.Json.Serialization;
using Klondike.Models;

namespace Klondike.Services;

/// <summary>The JSON form of the four stored records: fields, compact, enums as numbers.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(Game.SessionData), TypeInfoPropertyName = "SessionData")]
[JsonSerializable(typeof(Options.Data), TypeInfoPropertyName = "OptionsData")]
[JsonSerializable(typeof(Statistics.Data), TypeInfoPropertyName = "StatisticsData")]
[JsonSerializable(typeof(Leaderboard.Data), TypeInfoPropertyName = "LeaderboardData")]
internal sealed partial class RecordsJsonContext : JsonSerializerContext
{
}
