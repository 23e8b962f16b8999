using System.Text.Json;
using System.Text.Json.Serialization;
using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Api;

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ScoreEntry))]
[JsonSerializable(typeof(IReadOnlyList<ScoreEntry>))]
[JsonSerializable(typeof(ApiError))]
[JsonSerializable(typeof(HealthStatus))]
[JsonSerializable(typeof(ScoreSubmissionBody))]
[JsonSerializable(typeof(RunSubmissionBody))]
[JsonSerializable(typeof(LevelBoard))]
internal sealed partial class LeaderboardJsonContext : JsonSerializerContext;
