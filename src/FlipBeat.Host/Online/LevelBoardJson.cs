using System.Text.Json.Serialization;

namespace FlipBeat.Host.Online;

internal sealed record LevelBoardBody(
    [property: JsonPropertyName("entries")] List<ScoreBody>? Entries,
    [property: JsonPropertyName("own")] LevelPlaceBody? Own);

internal sealed record LevelPlaceBody(
    [property: JsonPropertyName("place")] int Place,
    [property: JsonPropertyName("score")] int Score);

/// <summary>A level's board as the server answers it, read by the source generator.</summary>
[JsonSerializable(typeof(LevelBoardBody))]
internal sealed partial class LevelBoardJson : JsonSerializerContext;
