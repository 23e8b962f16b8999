using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;
using FlipBeat.Engine;

namespace FlipBeat.Host.Online;

internal sealed record RunBody(
    [property: JsonPropertyName("playerName")] string PlayerName,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("replay")] string Replay)
{
    [JsonPropertyName("publicKey")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? PublicKey { get; init; }

    [JsonPropertyName("signature")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Signature { get; init; }

    [JsonPropertyName("signedAt")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? SignedAt { get; init; }
}

internal sealed record ScoreBody(
    [property: JsonPropertyName("playerName")] string? PlayerName,
    [property: JsonPropertyName("score")] int Score)
{
    [JsonPropertyName("publicKey")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? PublicKey { get; init; }

    [JsonPropertyName("signature")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Signature { get; init; }

    [JsonPropertyName("signedAt")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? SignedAt { get; init; }
}

/// <summary>
/// The leaderboard's JSON, written by the source generator (so a trimmed build keeps it), and the limits on
/// what the client takes from a server: it is outside input, and a list is only ever a hundred short names.
/// </summary>
[JsonSerializable(typeof(RunBody))]
[JsonSerializable(typeof(ScoreBody))]
[JsonSerializable(typeof(List<ScoreBody>))]
internal sealed partial class LeaderboardJson : JsonSerializerContext
{
    public const int MostEntries = 100;
    public const int LongestName = 20;
    public const int MostBytes = 64 * 1024;

    /// <summary>The list the server answers, or an exception when the answer is not one (or larger than <see cref="MostBytes"/>).</summary>
    public static async Task<List<ScoreBody>?> ReadListAsync(HttpClient http, string path, CancellationToken stop)
    {
        using var response = await http.GetAsync(path, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > MostBytes)
        {
            throw new InvalidDataException($"the list is larger than {MostBytes / 1024} KB");
        }
        await using var stream = await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
        var buffer = new byte[MostBytes + 1];
        var read = await stream.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, stop).ConfigureAwait(false);
        if (read > MostBytes)
        {
            throw new InvalidDataException($"the list is larger than {MostBytes / 1024} KB");
        }
        return JsonSerializer.Deserialize(buffer.AsSpan(0, read), Default.ListScoreBody);
    }

    /// <summary>At most <see cref="MostEntries"/> records, names cut to <see cref="LongestName"/> characters.</summary>
    public static LeaderboardRecord[] Records(List<ScoreBody> rows)
    {
        var list = new LeaderboardRecord[Math.Min(rows.Count, MostEntries)];
        for (var i = 0; i < list.Length; i++)
        {
            list[i] = new LeaderboardRecord(Cut(rows[i]?.PlayerName ?? ""), rows[i]?.Score ?? 0);
        }
        return list;
    }

    // Cut between whole characters, never inside one.
    private static string Cut(string name)
    {
        var info = new StringInfo(name);
        return info.LengthInTextElements <= LongestName ? name : info.SubstringByTextElements(0, LongestName);
    }
}
